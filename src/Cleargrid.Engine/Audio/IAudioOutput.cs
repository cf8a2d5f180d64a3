namespace Cleargrid.Engine.Audio;

/// <summary>Where sound goes: the speakers on the desktop, a recording when headless.</summary>
public interface IAudioOutput
{
    /// <summary>Plays a clip once, <paramref name="pitch"/> times as fast and high; several plays of one clip overlap.</summary>
    void PlayOnce(AudioClip clip, float volume, float pitch);

    /// <summary>
    /// Starts a clip that repeats without a gap until stopped (see <see cref="AudioClip.OpenLoop"/>, which gets
    /// <paramref name="seed"/>); returns the handle that stops it.
    /// </summary>
    int StartLoop(AudioClip clip, float volume, int seed);

    void SetLoopVolume(int handle, float volume);

    void StopLoop(int handle);

    /// <summary>Called once a frame, so that outputs can keep loops going and free finished voices.</summary>
    void Update();
}
