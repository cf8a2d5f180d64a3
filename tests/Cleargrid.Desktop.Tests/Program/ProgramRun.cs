using System.Diagnostics;

namespace Cleargrid.Desktop.Tests.Program;

/// <summary>Runs the built program as a child process, the way a player or a script would.</summary>
internal static class ProgramRun
{
    public static (int ExitCode, string Output, string Errors) Start(params string[] args) => Start(null, args);

    /// <param name="prepare">Changes the child's environment, or acts on the started process (signals).</param>
    public static (int ExitCode, string Output, string Errors) Start(Action<ProcessStartInfo, Process?>? prepare, params string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "cleargrid.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(program);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment.Remove("CLEARGRID_DATA_DIR");
        prepare?.Invoke(start, null);
        using var process = Process.Start(start)!;
        prepare?.Invoke(start, process);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"cleargrid {string.Join(' ', args)} did not finish");
        }

        return (process.ExitCode, output.Result, errors.Result);
    }
}
