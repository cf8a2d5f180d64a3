using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;

namespace Cleargrid.Engine.Tests.Storage;

/// <summary>A running Cleargrid.Engine.ChildHost, copied beside the tests by the test project's build.</summary>
internal sealed class ChildHostProcess : IDisposable
{
    // Only a guard against a hung child; no test depends on how long anything takes.
    private static readonly TimeSpan s_guard = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly BlockingCollection<string?> _output = [];
    private readonly StringBuilder _error = new();

    private ChildHostProcess(Process process)
    {
        _process = process;
    }

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "child-host", "Cleargrid.Engine.ChildHost.dll");

    public int ExitCode => _process.ExitCode;

    public string StandardError
    {
        get
        {
            lock (_error)
            {
                return _error.ToString();
            }
        }
    }

    public static ChildHostProcess Start(params string[] arguments)
    {
        Assert.True(File.Exists(ProgramPath), $"the child host is missing at {ProgramPath}; the test project's build copies it there");
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(ProgramPath);
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        var process = new Process { StartInfo = info };
        var child = new ChildHostProcess(process);
        process.OutputDataReceived += (_, e) => child._output.Add(e.Data);
        process.ErrorDataReceived += (_, e) =>
        {
            lock (child._error)
            {
                child._error.AppendLine(e.Data);
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return child;
    }

    /// <summary>Runs a command to its end and returns its exit code and standard output.</summary>
    public static (int ExitCode, string Output) Run(params string[] arguments)
    {
        using var child = Start(arguments);
        child.CloseInput();
        var lines = child.ReadToEnd();
        var code = child.WaitForExit();
        return (code, string.Join("\n", lines));
    }

    /// <summary>The next line of standard output, or null once it has ended.</summary>
    public string? ReadLine()
    {
        if (!_output.TryTake(out var line, s_guard))
        {
            throw new TimeoutException($"the child host printed nothing; its standard error: {StandardError}");
        }

        if (line is null)
        {
            // Keep the end marker for later reads.
            _output.Add(null);
        }

        return line;
    }

    public IReadOnlyList<string> ReadToEnd()
    {
        var lines = new List<string>();
        while (ReadLine() is { } line)
        {
            lines.Add(line);
        }

        return lines;
    }

    public void CloseInput() => _process.StandardInput.Close();

    /// <summary>SIGKILL on Unix: the child gets no chance to finish anything.</summary>
    public void Kill()
    {
        _process.Kill();
        WaitForExit();
    }

    public int WaitForExit()
    {
        if (!_process.WaitForExit(s_guard))
        {
            _process.Kill();
            throw new TimeoutException($"the child host did not exit; its standard error: {StandardError}");
        }

        // The parameterless wait also drains the redirected streams.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit();
            }
        }
        catch (InvalidOperationException)
        {
        }

        _process.Dispose();
        _output.Dispose();
    }

    private static string DotnetHost()
    {
        // The host that runs these tests runs the child too; a bare name relies on PATH.
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            return self;
        }

        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk) ? fromSdk : "dotnet";
    }
}
