using Cleargrid.Engine.Objects;

namespace Cleargrid.Engine.Audio;

/// <summary>
/// A player of sounds on a node: one-shot clips that overlap, and one clip of its own that can loop.
/// It plays through the run's <see cref="IAudioOutput"/> service and is silent when there is none.
/// </summary>
public sealed class AudioPlayer : Behavior
{
    private int _loopHandle;
    private bool _loopWanted;

    /// <summary>The player's own clip, started by <see cref="Play"/>.</summary>
    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    private bool _mute;

    /// <summary>Silences the player: a running loop falls silent and starts again when the player is unmuted.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute == value)
            {
                return;
            }

            _mute = value;
            if (value)
            {
                StopOutputLoop();
            }
            else if (_loopWanted)
            {
                StartOutputLoop();
            }
        }
    }

    private float _volume = 1f;

    /// <summary>From 0 to 1; a running loop follows a change at once.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_loopHandle != 0)
            {
                Output?.SetLoopVolume(_loopHandle, _volume);
            }
        }
    }

    /// <summary>True while the player's own loop sounds (started and not muted).</summary>
    public bool IsPlaying => _loopHandle != 0;

    public void PlayOneShot(AudioClip? clip)
    {
        if (clip is null || Mute || Output is not { } output)
        {
            return;
        }

        var (gain, pitch) = Vary(clip);
        output.PlayOnce(clip, Volume * gain, pitch);
    }

    /// <summary>Starts the player's own clip: repeating when <see cref="Loop"/> is set, else once.</summary>
    /// <remarks>A loop started while muted sounds once the player is unmuted.</remarks>
    public void Play()
    {
        Stop();
        if (Clip is null)
        {
            return;
        }

        if (Loop)
        {
            _loopWanted = true;
            if (!Mute)
            {
                StartOutputLoop();
            }
        }
        else if (!Mute && Output is { } output)
        {
            output.PlayOnce(Clip, Volume, 1f);
        }
    }

    public void Stop()
    {
        _loopWanted = false;
        StopOutputLoop();
    }

    private void StartOutputLoop()
    {
        if (Clip is not null && _loopHandle == 0 && Output is { } output)
        {
            _loopHandle = output.StartLoop(Clip, Volume, DecorRandom.Range(0, int.MaxValue));
        }
    }

    private void StopOutputLoop()
    {
        if (_loopHandle == 0)
        {
            return;
        }

        Output?.StopLoop(_loopHandle);
        _loopHandle = 0;
    }

    /// <summary>
    /// A gain and a pitch ratio within the clip's spreads, drawn from the looks' source: a sound heard hundreds of
    /// times stays alive, and the game's own draws are left alone, so a seed still replays the same game.
    /// </summary>
    private (float Gain, float Pitch) Vary(AudioClip clip)
    {
        if (clip.PitchSpread <= 0f && clip.GainSpread <= 0f)
        {
            return (1f, 1f);
        }

        var semitones = DecorRandom.Range(-clip.PitchSpread, clip.PitchSpread);
        var decibels = DecorRandom.Range(-clip.GainSpread, clip.GainSpread);
        return (MathF.Pow(10f, decibels / 20f), MathF.Pow(2f, semitones / 12f));
    }

    protected internal override void OnDeactivated() => Stop();

    protected internal override void OnTeardown() => Stop();

    private IAudioOutput? Output => Runtime.Services.TryGet<IAudioOutput>();
}
