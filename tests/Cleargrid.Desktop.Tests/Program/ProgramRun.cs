using System.Diagnostics;
using System.Text;

namespace Cleargrid.Desktop.Tests.Program;

/// <summary>Runs the built program (or ./play) as a child process, the way a player or a script would.</summary>
internal static class ProgramRun
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    public static (int ExitCode, string Output, string Errors) Start(params string[] args) => Start(null, args);

    /// <param name="prepare">Changes the child's environment before it starts.</param>
    public static (int ExitCode, string Output, string Errors) Start(Action<ProcessStartInfo>? prepare, params string[] args) =>
        Start(prepare, null, null, args);

    /// <summary>
    /// Runs the program and calls <paramref name="onLine"/> with the process once a line of its standard error
    /// contains <paramref name="line"/> (the log is also written there).
    /// </summary>
    public static (int ExitCode, string Output, string Errors) StartAndWaitFor(string line, Action<Process> onLine, params string[] args) =>
        Start(null, [line], onLine, args);

    /// <summary>Like <see cref="StartAndWaitFor(string, Action{Process}, string[])"/>, in an environment that <paramref name="prepare"/> changes.</summary>
    public static (int ExitCode, string Output, string Errors) StartAndWaitFor(Action<ProcessStartInfo> prepare, string line, Action<Process> onLine, params string[] args) =>
        Start(prepare, [line], onLine, args);

    /// <summary>Like <see cref="StartAndWaitFor(string, Action{Process}, string[])"/>, once every one of <paramref name="lines"/> has come, in any order.</summary>
    public static (int ExitCode, string Output, string Errors) StartAndWaitForAll(string[] lines, Action<Process> onLine, params string[] args) =>
        Start(null, lines, onLine, args);

    /// <summary>Runs ./play of this checkout like <see cref="StartAndWaitFor(string, Action{Process}, string[])"/>, or to its end when <paramref name="line"/> is null.</summary>
    public static (int ExitCode, string Output, string Errors) Play(Action<ProcessStartInfo> prepare, string? line, Action<Process>? onLine, params string[] args) =>
        Run(Path.Combine(Repository.Root, "play"), [], prepare, line is null ? null : [line], onLine, args);

    /// <summary>Runs the program file at <paramref name="path"/> as a player would who found it there.</summary>
    public static (int ExitCode, string Output, string Errors) StartAt(string path, params string[] args) =>
        Run(path, [], null, null, null, args);

    /// <summary>
    /// Runs <paramref name="commandLine"/> in bash as a reader types it, with <c>./play</c> standing for the built
    /// program: the shell's quoting and substitutions apply, and ./play's build and virtual screen do not.
    /// </summary>
    public static (int ExitCode, string Output, string Errors) Shell(Action<ProcessStartInfo> prepare, string commandLine)
    {
        const string program = "CLEARGRID_TEST_PROGRAM";
        var script = $"play() {{ dotnet \"${program}\" \"$@\"; }}; {commandLine.Replace("./play ", "play ", StringComparison.Ordinal)}";
        return Run("bash", ["-c", script], start =>
        {
            start.Environment[program] = Path.Combine(AppContext.BaseDirectory, "cleargrid.dll");
            prepare(start);
        }, null, null, []);
    }

    private static (int ExitCode, string Output, string Errors) Start(Action<ProcessStartInfo>? prepare, string[]? lines, Action<Process>? onLine, string[] args) =>
        Run("dotnet", [Path.Combine(AppContext.BaseDirectory, "cleargrid.dll")], prepare, lines, onLine, args);

    private static (int ExitCode, string Output, string Errors) Run(string file, string[] first, Action<ProcessStartInfo>? prepare, string[]? lines, Action<Process>? onLine, string[] args)
    {
        var awaited = new HashSet<string>(lines ?? [], StringComparer.Ordinal);
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in first.Concat(args))
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment.Remove("CLEARGRID_DATA_DIR");
        prepare?.Invoke(start);
        using var process = new Process { StartInfo = start };
        var output = new StringBuilder();
        var errors = new StringBuilder();
        using var seen = new ManualResetEventSlim();
        using var closed = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            lock (output)
            {
                output.AppendLine(e.Data);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                closed.Set();
                return;
            }

            lock (errors)
            {
                errors.AppendLine(e.Data);
            }

            lock (awaited)
            {
                if (awaited.Count > 0 && awaited.RemoveWhere(line => e.Data.Contains(line, StringComparison.Ordinal)) > 0 && awaited.Count == 0)
                {
                    seen.Set();
                }
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (lines is { Length: > 0 })
        {
            if (!seen.Wait(Limit))
            {
                process.Kill(entireProcessTree: true);
                lock (awaited)
                {
                    throw new TimeoutException($"{file} {string.Join(' ', args)} never wrote '{string.Join("', '", awaited)}'");
                }
            }

            onLine?.Invoke(process);
        }

        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish");
        }

        // Standard error closes when the last process holding it ends; one the run left behind would hold it open.
        if (!closed.Wait(Limit))
        {
            throw new TimeoutException($"something that {file} {string.Join(' ', args)} started outlived it");
        }

        // The parameterless wait also drains standard output, which only the program writes.
        process.WaitForExit();
        lock (output)
        {
            lock (errors)
            {
                return (process.ExitCode, output.ToString(), errors.ToString());
            }
        }
    }
}
