namespace Cleargrid.Engine.Audio;

/// <summary>Where sound goes: the speakers on the desktop, a recording when headless.</summary>
public interface IAudioOutput
{
    /// <summary>Plays a clip once; several plays of one clip overlap.</summary>
    void PlayOnce(AudioClip clip, float volume);

    /// <summary>Starts a clip that repeats until stopped; returns the handle that stops it.</summary>
    int StartLoop(AudioClip clip, float volume);

    void StopLoop(int handle);

    /// <summary>Called once a frame, so that outputs can keep loops going and free finished voices.</summary>
    void Update();
}
