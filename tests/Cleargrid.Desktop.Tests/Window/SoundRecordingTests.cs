using System.Diagnostics;
using Cleargrid.App.Automation;
using Cleargrid.Art;
using Cleargrid.Board;
using Cleargrid.Desktop.Audio;
using Cleargrid.Engine.Audio;
using Cleargrid.Pieces;
using Cleargrid.Presentation;
using Cleargrid.Rules;

namespace Cleargrid.Desktop.Tests.Window;

/// <summary>
/// Sound through a real sound server: ./test starts a private one whose only output is a null sink, and the
/// test records that sink while the game plays into it. Without a server the window plays silent, which the
/// last test shows with the program itself.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SoundRecordingTests
{
    [SoundServerTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_clear_is_heard_through_the_sound_server_and_not_at_all_with_the_sound_off(bool soundOn)
    {
        SoundServer.Require();
        using var recorder = MonitorRecorder.Start();
        using var rig = new WindowRig(wholeGame: true);
        rig.Store.SetString("tutorial", "done");
        rig.Store.SetInt(SoundManager.SoundKey, soundOn ? 1 : -1);

        // Music off, so that what is heard is the game's effects.
        rig.Store.SetInt(SoundManager.MusicKey, -1);
        rig.Open(270, 480);
        Assert.True(rig.Window.HasSound, "the sound server is running but no sound device opened");
        using var speakers = new SpeakerOutput();
        rig.Runtime.Services.Set<IAudioOutput>(speakers);

        // Past the start jingle (when there is one): a second and a half of recording after the scene is up.
        StepUntil(rig, () => rig.Runtime.FindFirst<Table>() is not null);
        var started = recorder.Count;
        StepUntil(rig, () => !soundOn || recorder.Count > started + (MonitorRecorder.SampleRate * 3 / 2));

        var table = rig.Runtime.FindFirst<Table>()!;
        var piece = rig.Runtime.FindAll<DragDetect>().First(p => p.shape is not null);
        var row = table.sizeY - piece.shape!.size2;
        for (var x = 0; x < table.sizeX; x++)
        {
            if (x >= piece.shape.size1 || piece.shape.map![piece.shape.size2 - 1, x] == 0)
            {
                table.Blocks.Place(BoardBits.Cell(x, table.sizeY - 1), 0);
            }
        }

        var beforeDrop = recorder.Count;
        var index = rig.Runtime.FindAll<DragDetect>().OrderBy(p => p.firstPosition.X).ToList().IndexOf(piece);
        var player = new ScriptPlayer(ScriptParser.Parse($"drag {index} 0 {row}", "clear"), rig.Runtime, rig.Window);
        StepUntil(rig, () =>
        {
            player.BeforeFrame();
            return player.IsFinished;
        });
        Assert.Equal(new string('.', 8), table.DescribeRows()[^1]);
        StepUntil(rig, () => recorder.Count > beforeDrop + MonitorRecorder.SampleRate);

        var after = recorder.Samples(beforeDrop, beforeDrop + MonitorRecorder.SampleRate);
        var loudest = LoudestWindow(after, out var onset);
        if (!soundOn)
        {
            Assert.True(loudest < 20, $"with the sound off the server heard {loudest:F0}");
            return;
        }

        Assert.True(loudest > 400, $"the clear was not heard (loudest {loudest:F0})");

        // The clear's bell rings at its first pitch, C5, after the click of the placement.
        var ring = after.AsSpan(onset + (MonitorRecorder.SampleRate / 8), MonitorRecorder.SampleRate / 4);
        Assert.InRange(Pitch(ring), 500.0, 550.0);
    }

    /// <summary>
    /// Longer than the music's clip and over five of its bar lines, each where the score's tail carries into the
    /// next bar: the recording never falls silent, while frames go on as they come.
    /// </summary>
    [SoundServerFact]
    public void The_music_plays_on_past_its_loop_without_a_drop_out()
    {
        SoundServer.Require();

        using var recorder = MonitorRecorder.Start();
        using var rig = new WindowRig(wholeGame: true);
        rig.Store.SetString("tutorial", "done");
        rig.Open(270, 480);
        Assert.True(rig.Window.HasSound, "the sound server is running but no sound device opened");
        using var speakers = new SpeakerOutput();
        rig.Runtime.Services.Set<IAudioOutput>(speakers);

        var seconds = SoundArt.MusicSeconds + 4;
        StepUntil(rig, () => recorder.Count > MonitorRecorder.SampleRate / 2 && recorder.Samples(0, recorder.Count).Any(s => Math.Abs((int)s) > 30));
        var onset = Array.FindIndex(recorder.Samples(0, recorder.Count), s => Math.Abs((int)s) > 30);
        var end = onset + (int)(seconds * MonitorRecorder.SampleRate);
        StepUntil(rig, () => recorder.Count > end, TimeSpan.FromSeconds(seconds + 30));

        // From a second in, past the first swell, in 50 ms steps: a drop-out is digital silence, far under this.
        var music = recorder.Samples(onset + MonitorRecorder.SampleRate, end);
        const int window = MonitorRecorder.SampleRate / 20;
        for (var start = 0; start + window <= music.Length; start += window)
        {
            var sum = 0.0;
            for (var i = start; i < start + window; i++)
            {
                sum += music[i] * (double)music[i];
            }

            var dbfs = 10 * Math.Log10((sum / window) + 1e-12) - (20 * Math.Log10(short.MaxValue));
            Assert.True(dbfs > -75, $"the music drops out to {dbfs:F0} dBFS at {1 + (start / (double)MonitorRecorder.SampleRate):F2} s");
        }
    }

    [SoundServerFact]
    public void The_effects_slider_at_a_quarter_is_heard_quieter_than_at_full()
    {
        SoundServer.Require();

        using var recorder = MonitorRecorder.Start();
        using var rig = new WindowRig(wholeGame: true);
        rig.Store.SetString("tutorial", "done");
        rig.Store.SetInt(SoundManager.MusicKey, -1);
        rig.Open(270, 480);
        using var speakers = new SpeakerOutput();
        rig.Runtime.Services.Set<IAudioOutput>(speakers);
        StepUntil(rig, () => rig.Runtime.FindFirst<SettingsPanel>() is not null);
        var started = recorder.Count;
        StepUntil(rig, () => recorder.Count > started + MonitorRecorder.SampleRate);

        var panel = rig.Runtime.FindFirst<SettingsPanel>()!;
        var refused = SoundArt.For(rig.Runtime).HitLine;
        var levels = new Dictionary<float, double>();
        foreach (var volume in new[] { 1f, 0.25f })
        {
            // The slider's own sample dies away before the measured sound.
            panel.ChangeEffectsVolume(volume);
            var moved = recorder.Count;
            StepUntil(rig, () => recorder.Count > moved + MonitorRecorder.SampleRate);
            var from = recorder.Count;
            panel.soundManager!.audioSource!.PlayOneShot(refused);
            StepUntil(rig, () => recorder.Count > from + (MonitorRecorder.SampleRate / 2));
            levels[volume] = LoudestWindow(recorder.Samples(from, from + (MonitorRecorder.SampleRate / 2)), out _);
        }

        Assert.True(levels[1f] > 100, $"the sample was not heard at full volume ({levels[1f]:F0})");

        // A quarter of the amplitude is 12 dB down; half of it leaves room for the server's rounding.
        Assert.True(levels[0.25f] < levels[1f] / 2, $"at 25 % {levels[0.25f]:F0}, at 100 % {levels[1f]:F0}");
    }

    [Fact]
    public void Without_a_sound_server_the_program_plays_its_window_silent_and_says_so_once()
    {
        WindowCollection.RequireDisplay();
        var folder = Directory.CreateTempSubdirectory("cleargrid-silent-").FullName;
        try
        {
            // A server address where none listens, and a sound configuration without devices, for machines that have a card.
            var noDevices = Path.Combine(folder, "no-devices.conf");
            File.WriteAllText(noDevices, string.Empty);
            var data = Path.Combine(folder, "data");
            var (exitCode, _, errors) = Program.ProgramRun.Start(
                start =>
                {
                    start.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(folder, "no-server");
                    start.Environment["ALSA_CONFIG_PATH"] = noDevices;
                },
                "--frames", "30", "--window", "270x480", "--data-dir", data);

            Assert.True(exitCode == 0, errors);
            Assert.Single(File.ReadAllLines(Path.Combine(data, "cleargrid.log")), line => line.Contains("runs silent", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void StepUntil(WindowRig rig, Func<bool> done, TimeSpan? limit = null)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < (limit ?? TimeSpan.FromSeconds(30)), "the game or the recording did not get there");
            rig.Step();
        }
    }

    /// <summary>The largest RMS over 20 ms windows, and where the first window above a quarter of it starts.</summary>
    private static double LoudestWindow(short[] samples, out int onset)
    {
        const int window = MonitorRecorder.SampleRate / 50;
        var levels = new List<double>();
        for (var start = 0; start + window <= samples.Length; start += window)
        {
            var sum = 0.0;
            for (var i = start; i < start + window; i++)
            {
                sum += samples[i] * (double)samples[i];
            }

            levels.Add(Math.Sqrt(sum / window));
        }

        var loudest = levels.DefaultIfEmpty(0).Max();
        onset = Math.Max(0, levels.FindIndex(level => level > loudest / 4)) * window;
        return loudest;
    }

    /// <summary>The strongest frequency from 200 Hz to 1.5 kHz.</summary>
    private static double Pitch(ReadOnlySpan<short> samples)
    {
        var stretch = new double[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            stretch[i] = samples[i];
        }

        return Spectrum.StrongestHz(stretch, MonitorRecorder.SampleRate, 200.0, 1500.0);
    }
}
