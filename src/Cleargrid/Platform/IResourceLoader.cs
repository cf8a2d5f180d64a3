using Cleargrid.Engine.Audio;

namespace Cleargrid.Platform;

/// <summary>Texts and sound clips packaged with the game, by path.</summary>
public interface IResourceLoader
{
    /// <summary>The text at <paramref name="path"/>, or null when nothing is packaged there.</summary>
    string? LoadText(string path);

    /// <summary>The clip at <paramref name="path"/>, or null when nothing is packaged there.</summary>
    AudioClip? LoadClip(string path);
}
