/*
 * Plays clips through an AudioPlayer and judges it by the events that reach a RecordingAudioOutput
 * registered as the runtime's IAudioOutput service. One-shots, loops, muting and stopping are
 * driven straight through the player, without stepping the engine, so the checks rely on the
 * player acting at once. The recorder's Events give the full history in order, while Looping gives
 * the clips that are looping now. The last test builds a run of its own, because it needs a random
 * source that counts its draws.
 */
using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Randomness;

namespace Cleargrid.Engine.Tests.Audio;

public sealed class AudioPlayerTests : IDisposable
{
    private readonly EngineFixture _engine = new();
    private readonly RecordingAudioOutput _output;
    /// <summary>
    /// Given a sample rate, the delegate returns rate / 10 silent samples: 4,800 at a rate of
    /// 48,000, which matches the 0.1 seconds stated beside it.
    /// </summary>
    private readonly AudioClip _blip = new("blip", 0.1, rate => new float[rate / 10]);
    private readonly AudioClip _spin = new("spin", 0.2, rate => new float[rate / 5]);

    public AudioPlayerTests()
    {
        _output = new RecordingAudioOutput(_engine.Runtime);
        // The output is registered before a test adds its player, so what that player sends ends
        // up in the recorder.
        _engine.Runtime.Services.Set<IAudioOutput>(_output);
    }

    [Fact]
    public void One_shots_overlap_and_a_loop_runs_until_stopped_or_its_node_goes_away()
    {
        var player = _engine.Runtime.CreateNode("player").Add<AudioPlayer>();
        player.PlayOneShot(_blip);
        player.PlayOneShot(_blip);
        player.Clip = _spin;
        player.Loop = true;
        player.Play();
        Assert.True(player.IsPlaying);
        Assert.Equal(["spin"], _output.Looping);

        player.Stop();
        Assert.Empty(_output.Looping);
        player.Play();
        // Nobody calls Stop this time: deactivating the node must end the loop by itself.
        player.Node.Active = false;
        Assert.Empty(_output.Looping);

        Assert.Equal(
            [AudioEventKind.Once, AudioEventKind.Once, AudioEventKind.LoopStart, AudioEventKind.LoopStop, AudioEventKind.LoopStart, AudioEventKind.LoopStop],
            _output.Events.Select(e => e.Kind));
    }

    [Fact]
    public void A_muted_player_or_a_missing_clip_plays_nothing_and_headless_clips_are_never_synthesized()
    {
        var synthesized = false;
        var clip = new AudioClip("lazy", 0.1, rate =>
        {
            synthesized = true;
            return new float[rate / 10];
        });
        var player = _engine.Runtime.CreateNode("player").Add<AudioPlayer>();
        // A null clip is ignored without an error. The empty check below covers this call and the
        // muted one together.
        player.PlayOneShot(null);
        player.Mute = true;
        player.PlayOneShot(clip);
        Assert.Empty(_output.Events);

        player.Mute = false;
        player.PlayOneShot(clip);
        Assert.Single(_output.Events);
        // The event was recorded although the sample delegate never ran, so asking an output to
        // play a clip must not create its samples.
        Assert.False(synthesized);
    }

    [Fact]
    public void Muting_silences_a_loop_and_unmuting_brings_it_back_but_not_after_a_stop()
    {
        var player = _engine.Runtime.CreateNode("music").Add<AudioPlayer>();
        player.Clip = _spin;
        player.Loop = true;
        player.Mute = true;
        // Play under mute starts nothing but is remembered, which is why lifting the mute below
        // starts the loop without a second Play.
        player.Play();
        Assert.Empty(_output.Looping);

        player.Mute = false;
        Assert.Equal(["spin"], _output.Looping);
        player.Mute = true;
        Assert.False(player.IsPlaying);
        player.Mute = false;
        Assert.True(player.IsPlaying);

        // Stop also drops the wish to play, so the mute and unmute that follow have nothing to
        // bring back.
        player.Stop();
        player.Mute = true;
        player.Mute = false;
        Assert.Empty(_output.Looping);
        // The four events are a start on the first unmute, a stop on mute, a start on the second
        // unmute and a stop from Stop.
        Assert.Equal(4, _output.Events.Count);
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_varied_clip_strays_within_its_spreads_from_the_looks_source_and_leaves_the_run_source_alone()
    {
        var draws = new CountingRandom(new SeededRandom(5));
        using var run = new TestRun((store, log) => new Runtime(store, draws, log));
        var output = new RecordingAudioOutput(run.Runtime);
        run.Runtime.Services.Set<IAudioOutput>(output);
        var player = run.Runtime.CreateNode("player").Add<AudioPlayer>();
        player.Volume = 0.5f;
        var varied = new AudioClip("varied", 0.1, rate => new float[rate / 10]) { PitchSpread = 0.7f, GainSpread = 1.5f };

        for (var i = 0; i < 500; i++)
        {
            player.PlayOneShot(varied);
        }

        player.PlayOneShot(_blip);

        // Turns the pitch ratio back into semitones: a spread of 0.7 allows ratios up to 2^(0.7 /
        // 12), about 1.041.
        var semitones = output.Events.SkipLast(1).Select(e => 12 * Math.Log2(e.Pitch)).ToList();
        // Dividing by the player's volume of 0.5 leaves the clip's own gain. At 1.5 decibels the
        // volume is about 0.594.
        var decibels = output.Events.SkipLast(1).Select(e => 20 * Math.Log10(e.Volume / 0.5)).ToList();
        // The outer bounds leave 0.001 for float rounding. The inner ones demand that 500 plays
        // come close to both ends, so a spread that is ignored or too narrow fails.
        Assert.InRange(semitones.Min(), -0.701, -0.6);
        Assert.InRange(semitones.Max(), 0.6, 0.701);
        Assert.InRange(decibels.Min(), -1.501, -1.3);
        Assert.InRange(decibels.Max(), 1.3, 1.501);
        // A clip without spreads keeps the player's exact volume and a pitch of 1, even after 500
        // varied plays.
        Assert.Equal(new AudioEvent(run.Runtime.Frame, "blip", AudioEventKind.Once, 0.5f, 1f), output.Events[^1]);

        // A seed replays the same game however many sounds vary on the way.
        Assert.Equal(0, draws.Draws);
    }
}
