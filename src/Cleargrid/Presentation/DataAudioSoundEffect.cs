namespace Cleargrid.Presentation;

/// <summary>"soundEffect" of the audio description.</summary>
public sealed class DataAudioSoundEffect
{
    public SoundEffectPaths? normal;
}
