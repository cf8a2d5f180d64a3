namespace Cleargrid.Desktop.CommandLine;

/// <summary>The process exit codes that scripts and the README rely on.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    public const int Usage = 2;

    public const int DataFolderInUse = 3;
}
