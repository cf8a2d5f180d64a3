namespace Cleargrid.Presentation;

/// <summary>The audio description read from the packaged text "JSON/audio"; field names are those of the text.</summary>
public sealed class DataAudio
{
    public DataAudioMusic? music;

    public DataAudioSoundEffect? soundEffect;
}
