using System.Reflection;
using Cleargrid.Art;
using Cleargrid.Engine.Audio;

namespace Cleargrid.Platform;

/// <summary>
/// Texts embedded in the game's assembly under their path, and the synthesized clips under
/// <see cref="ClipFolder"/> followed by the clip's name.
/// </summary>
public sealed class PackagedResources : IResourceLoader
{
    /// <summary>Packaged texts name clips with this folder, as in "Sounds/music".</summary>
    public const string ClipFolder = "Sounds/";

    private readonly Assembly _assembly;
    private readonly SoundArt _sounds;

    public PackagedResources(SoundArt sounds, Assembly? assembly = null)
    {
        _sounds = sounds ?? throw new ArgumentNullException(nameof(sounds));
        _assembly = assembly ?? typeof(PackagedResources).Assembly;
    }

    public string? LoadText(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        using var stream = _assembly.GetManifestResourceStream(path);
        if (stream is null)
        {
            return null;
        }

        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public AudioClip? LoadClip(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!path.StartsWith(ClipFolder, StringComparison.Ordinal))
        {
            return null;
        }

        var name = path[ClipFolder.Length..];
        return _sounds.All.FirstOrDefault(clip => clip.Name == name);
    }
}
