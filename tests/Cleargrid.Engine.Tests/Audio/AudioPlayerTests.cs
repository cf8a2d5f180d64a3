using Cleargrid.Engine.Audio;

namespace Cleargrid.Engine.Tests.Audio;

public sealed class AudioPlayerTests : IDisposable
{
    private readonly EngineFixture _engine = new();
    private readonly RecordingAudioOutput _output;
    private readonly AudioClip _blip = new("blip", 0.1, rate => new float[rate / 10]);
    private readonly AudioClip _spin = new("spin", 0.2, rate => new float[rate / 5]);

    public AudioPlayerTests()
    {
        _output = new RecordingAudioOutput(_engine.Runtime);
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
        player.PlayOneShot(null);
        player.Mute = true;
        player.PlayOneShot(clip);
        Assert.Empty(_output.Events);

        player.Mute = false;
        player.PlayOneShot(clip);
        Assert.Single(_output.Events);
        Assert.False(synthesized);
    }

    [Fact]
    public void Muting_silences_a_loop_and_unmuting_brings_it_back_but_not_after_a_stop()
    {
        var player = _engine.Runtime.CreateNode("music").Add<AudioPlayer>();
        player.Clip = _spin;
        player.Loop = true;
        player.Mute = true;
        player.Play();
        Assert.Empty(_output.Looping);

        player.Mute = false;
        Assert.Equal(["spin"], _output.Looping);
        player.Mute = true;
        Assert.False(player.IsPlaying);
        player.Mute = false;
        Assert.True(player.IsPlaying);

        player.Stop();
        player.Mute = true;
        player.Mute = false;
        Assert.Empty(_output.Looping);
        Assert.Equal(4, _output.Events.Count);
    }

    public void Dispose() => _engine.Dispose();
}
