using System.Diagnostics;
using Cleargrid.Desktop.Tests.Window;
using Newtonsoft.Json.Linq;

namespace Cleargrid.Desktop.Tests.Program;

/// <summary>
/// A sound server that takes connections but no longer answers (stopped here, as a stuck or starved one would be)
/// holds the sound device's open and close for as long as it stays so: neither may hold the run.
/// </summary>
public sealed class StalledSoundServerTests
{
    [SoundServerTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stop_request_ends_the_run_as_a_quit_while_the_sound_server_does_not_answer(bool stalledFromTheStart)
    {
        WindowCollection.RequireDisplay();
        using var server = new StoppableSoundServer();
        if (stalledFromTheStart)
        {
            server.Stall();
        }

        var state = Path.Combine(server.Folder, "state.json");
        var data = Path.Combine(server.Folder, "data");
        var (exitCode, _, errors) = ProgramRun.StartAndWaitFor(
            server.PointAtIt,
            "Cleargrid starts in",
            process =>
            {
                if (!stalledFromTheStart)
                {
                    // The game's sound is playing through the server when it stops answering.
                    server.WaitForPlayback();
                    server.Stall();
                }

                Assert.Equal(0, Signals.Send(process.Id, Signals.Interrupt));
            },
            "--window", "270x480", "--data-dir", data, "--dump-state", state);

        Assert.True(exitCode == 0, errors);
        Assert.Contains("SIGINT received; the run ends as on a quit.", errors, StringComparison.Ordinal);

        // The run ended on the stop, not once the device gave up on the server (which takes its client library a minute).
        Assert.DoesNotContain("runs silent", errors, StringComparison.Ordinal);
        Assert.NotNull(JObject.Parse(File.ReadAllText(state)));
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")));
    }

    [SoundServerFact]
    public void A_sound_server_that_never_answers_leaves_the_game_silent_and_playing()
    {
        WindowCollection.RequireDisplay();
        using var server = new StoppableSoundServer();
        server.Stall();
        var data = Path.Combine(server.Folder, "data");

        var (exitCode, _, errors) = ProgramRun.Start(server.PointAtIt, "--frames", "30", "--window", "270x480", "--data-dir", data);

        Assert.True(exitCode == 0, errors);
        Assert.Single(File.ReadAllLines(Path.Combine(data, "cleargrid.log")), line => line.Contains("runs silent", StringComparison.Ordinal));
    }

    /// <summary>A sound server of the test's own, with a null sink, on a socket in a folder of its own; it can be stopped (SIGSTOP) and is ended with the test.</summary>
    private sealed class StoppableSoundServer : IDisposable
    {
        private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(30);

        private readonly Process _process;

        public StoppableSoundServer()
        {
            Folder = Directory.CreateTempSubdirectory("cleargrid-stalled-sound-").FullName;
            File.WriteAllText(ClientConfig, "autospawn = no\n");
            var start = new ProcessStartInfo("pulseaudio")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var arg in new[]
            {
                "-n", "--daemonize=no", "--exit-idle-time=-1", "--disable-shm=yes",
                $"--load=module-native-protocol-unix socket={Socket} auth-anonymous=1", "--load=module-null-sink sink_name=stalled",
            })
            {
                start.ArgumentList.Add(arg);
            }

            foreach (var name in new[] { "HOME", "PULSE_RUNTIME_PATH", "PULSE_STATE_PATH" })
            {
                start.Environment[name] = Folder;
            }

            _process = Process.Start(start)!;
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
            WaitFor(() => Pactl("info") is not null, "the sound server to answer");
        }

        public string Folder { get; }

        private string Socket => Path.Combine(Folder, "native");

        private string ClientConfig => Path.Combine(Folder, "client.conf");

        /// <summary>Points a child process at this server alone.</summary>
        public void PointAtIt(ProcessStartInfo start)
        {
            start.Environment["PULSE_SERVER"] = "unix:" + Socket;
            start.Environment["PULSE_CLIENTCONFIG"] = ClientConfig;
        }

        /// <summary>Waits until a client plays into the server.</summary>
        public void WaitForPlayback() =>
            WaitFor(() => Pactl("list", "short", "sink-inputs") is { Length: > 0 }, "the game to play into the sound server");

        /// <summary>The server keeps its socket, and the connections it took, but answers nothing from now on.</summary>
        public void Stall() => Assert.Equal(0, Signals.Send(_process.Id, Signals.Halt));

        public void Dispose()
        {
            _ = Signals.Send(_process.Id, Signals.Resume);
            _process.Kill();
            _process.WaitForExit();
            _process.Dispose();
            Directory.Delete(Folder, recursive: true);
        }

        private static void WaitFor(Func<bool> done, string what)
        {
            var clock = Stopwatch.StartNew();
            while (!done())
            {
                Assert.True(clock.Elapsed < s_patience, $"waited {s_patience.TotalSeconds} s for {what}");
                Thread.Sleep(20);
            }
        }

        /// <summary>What pactl says of this server, or null when it fails.</summary>
        private string? Pactl(params string[] args)
        {
            var start = new ProcessStartInfo("pactl") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add("--server=unix:" + Socket);
            foreach (var arg in args)
            {
                start.ArgumentList.Add(arg);
            }

            start.Environment["PULSE_CLIENTCONFIG"] = ClientConfig;
            using var pactl = Process.Start(start)!;
            var errors = pactl.StandardError.ReadToEndAsync();
            var output = pactl.StandardOutput.ReadToEnd().Trim();
            pactl.WaitForExit();
            _ = errors.GetAwaiter().GetResult();
            return pactl.ExitCode == 0 ? output : null;
        }
    }
}
