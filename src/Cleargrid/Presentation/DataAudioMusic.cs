namespace Cleargrid.Presentation;

/// <summary>"music" of the audio description: element 0 of <see cref="normal"/> is the music clip's path.</summary>
public sealed class DataAudioMusic
{
    public List<string>? normal;
}
