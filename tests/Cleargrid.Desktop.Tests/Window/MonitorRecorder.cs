/*
 * Runs the sound server's recorder as a child process and collects its raw output in memory. A
 * background task turns the bytes into samples under a lock, so a test can read the count and copy
 * out a range while recording goes on. Tests should ask whether the server is there before
 * starting, and dispose the recorder to end the process and the task.
 */
using System.Diagnostics;

namespace Cleargrid.Desktop.Tests.Window;

/// <summary>
/// Records what the sound server plays (the monitor of its default output) as mono 16-bit samples, with the
/// server's own recorder, while a test goes on.
/// </summary>
internal sealed class MonitorRecorder : IDisposable
{
    public const int SampleRate = 44100;

    private readonly Process _process;
    private readonly Task _reading;
    /// <summary>
    /// Grows on the reading task and is read by the test's thread, so every access holds the lock.
    /// </summary>
    private readonly List<short> _samples = [];
    private readonly Lock _lock = new();

    private MonitorRecorder(Process process)
    {
        _process = process;
        _reading = Task.Run(Read);
    }

    /// <summary>Samples recorded so far.</summary>
    public int Count
    {
        get
        {
            lock (_lock)
            {
                return _samples.Count;
            }
        }
    }

    /// <summary>False, with the reason, when there is no sound server to record or no recorder to ask.</summary>
    public static bool ServerIsThere(out string reason)
    {
        try
        {
            using var info = Process.Start(new ProcessStartInfo("pactl", "info") { RedirectStandardOutput = true, RedirectStandardError = true })!;
            // The output is drained before waiting, because a child blocked on a full pipe would
            // never exit.
            info.StandardOutput.ReadToEnd();
            info.WaitForExit();
            reason = info.ExitCode == 0 ? string.Empty : "no sound server is running";
            return info.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            reason = "the sound server's tools are not installed";
            return false;
        }
    }

    public static MonitorRecorder Start()
    {
        var start = new ProcessStartInfo("parec")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The format and the single channel must agree with Read, which takes every two bytes, low
        // byte first, as one sample.
        foreach (var argument in new[] { "--device=@DEFAULT_MONITOR@", "--format=s16le", $"--rate={SampleRate}", "--channels=1", "--latency-msec=20" })
        {
            start.ArgumentList.Add(argument);
        }

        return new MonitorRecorder(Process.Start(start)!);
    }

    /// <summary>
    /// Takes from "from" up to but not including "to", and returns a copy that later recording
    /// can't change. A range past the end is cut short, so the result may hold fewer samples than
    /// asked for.
    /// </summary>
    public short[] Samples(int from, int to)
    {
        lock (_lock)
        {
            return [.. _samples.Skip(from).Take(to - from)];
        }
    }

    public void Dispose()
    {
        try
        {
            _process.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        // Killing the process ends its output, which lets the reading loop finish. The wait comes
        // before the process is disposed, as the loop still uses its stream.
        _reading.Wait(TimeSpan.FromSeconds(10));
        _process.Dispose();
    }

    private async Task Read()
    {
        var stream = _process.StandardOutput.BaseStream;
        var buffer = new byte[4096];
        // Holds the low byte of a half-read sample, or -1 for none. It lives outside the loop
        // because a read may end on an odd byte. Bytes 0x34 and 0x12 give 0x1234.
        var carry = -1;
        int read;
        while ((read = await stream.ReadAsync(buffer).ConfigureAwait(false)) > 0)
        {
            lock (_lock)
            {
                for (var i = 0; i < read; i++)
                {
                    if (carry < 0)
                    {
                        carry = buffer[i];
                    }
                    else
                    {
                        _samples.Add((short)(carry | (buffer[i] << 8)));
                        carry = -1;
                    }
                }
            }
        }
    }
}
