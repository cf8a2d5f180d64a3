namespace Cleargrid.Engine.Audio;

/// <summary>The audio output of a run with no sound device: it plays nothing and keeps nothing.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private int _nextHandle = 1;

    public void PlayOnce(AudioClip clip, float volume, float pitch)
    {
    }

    public int StartLoop(AudioClip clip, float volume, int seed) => _nextHandle++;

    public void SetLoopVolume(int handle, float volume)
    {
    }

    public void StopLoop(int handle)
    {
    }

    public void Update()
    {
    }
}
