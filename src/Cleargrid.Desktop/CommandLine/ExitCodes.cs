namespace Cleargrid.Desktop.CommandLine;

/// <summary>The process exit codes that scripts and the README rely on.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The game stopped on an unexpected error; the log says which.</summary>
    public const int Failure = 1;

    public const int Usage = 2;

    public const int DataFolderInUse = 3;

    /// <summary>
    /// The data folder cannot be created or its lock file cannot be opened; or the run ended, but what it had could
    /// not be kept there (a read-only folder, a full disk).
    /// </summary>
    public const int DataFolderUnusable = 4;

    /// <summary>No window can be opened (no display); --headless runs without one.</summary>
    public const int NoWindow = 5;

    /// <summary>The table that simulate's --help prints after its options: the lab ends in one of three ways only.</summary>
    public static string DescribeLab() => $"""
        Exit codes:
          {Ok}  done: the report is on standard output, and in the folder of --out when given
          {Failure}  the lab stopped on an unexpected error, or its report cannot be written; standard error says which
          {Usage}  usage error: a bad option or value, or a tier table that simulate cannot read or play
        """;

    /// <summary>The table that --help prints after the options.</summary>
    public static string Describe() => $"""
        Exit codes:
          {Ok}  done: after a quit, --frames, the window closed, Ctrl+C, a stop request or a closed terminal
          {Failure}  the game stopped on an unexpected error; cleargrid.log says which, and what it had is saved
             (simulate: the error, or a report that cannot be written, on standard error)
          {Usage}  usage error: a bad option or value, an output path that may not be written (its folder
             missing, not a regular file, or in the data folder), a script that cannot be read or parsed,
             or a tier table that simulate cannot play
          {DataFolderInUse}  the data folder is in use by another cleargrid
          {DataFolderUnusable}  the data folder cannot be created, or its lock file cannot be opened; or the run
             ended but what it had could not be kept (a read-only folder, a full disk; the log says which)
          {NoWindow}  no window can be opened: no display, a display that cannot be reached (cleargrid.log
             says why), or the window's native libraries are missing; --headless runs without one
        """;
}
