using Cleargrid.Engine.Objects;

namespace Cleargrid.Engine.Audio;

/// <summary>
/// A player of sounds on a node: one-shot clips that overlap, and one clip of its own that can loop.
/// It plays through the run's <see cref="IAudioOutput"/> service and is silent when there is none.
/// </summary>
public sealed class AudioPlayer : Behavior
{
    private int _loopHandle;

    /// <summary>The player's own clip, started by <see cref="Play"/>.</summary>
    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    private bool _mute;

    /// <summary>Silences the player; muting stops its loop.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (value)
            {
                Stop();
            }
        }
    }

    public float Volume { get; set; } = 1f;

    public bool IsPlaying => _loopHandle != 0;

    public void PlayOneShot(AudioClip? clip)
    {
        if (clip is null || Mute || Output is not { } output)
        {
            return;
        }

        output.PlayOnce(clip, Volume);
    }

    /// <summary>Starts the player's own clip: repeating when <see cref="Loop"/> is set, else once.</summary>
    public void Play()
    {
        Stop();
        if (Clip is null || Mute || Output is not { } output)
        {
            return;
        }

        if (Loop)
        {
            _loopHandle = output.StartLoop(Clip, Volume);
        }
        else
        {
            output.PlayOnce(Clip, Volume);
        }
    }

    public void Stop()
    {
        if (_loopHandle == 0)
        {
            return;
        }

        Output?.StopLoop(_loopHandle);
        _loopHandle = 0;
    }

    protected internal override void OnDeactivated() => Stop();

    protected internal override void OnTeardown() => Stop();

    private IAudioOutput? Output => Runtime.Services.TryGet<IAudioOutput>();
}
