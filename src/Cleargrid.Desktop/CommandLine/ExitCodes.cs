namespace Cleargrid.Desktop.CommandLine;

/// <summary>The process exit codes that scripts and the README rely on.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The game stopped on an unexpected error; the log says which.</summary>
    public const int Failure = 1;

    public const int Usage = 2;

    public const int DataFolderInUse = 3;

    /// <summary>The data folder cannot be created or its lock file cannot be opened.</summary>
    public const int DataFolderUnusable = 4;

    /// <summary>No window can be opened (no display); --headless runs without one.</summary>
    public const int NoWindow = 5;
}
