using System.Reflection;
using Cleargrid.Engine.Audio;

namespace Cleargrid.Platform;

/// <summary>
/// Texts embedded in the game's assembly under their path, and the game's synthesized clips under
/// <see cref="ClipFolder"/> followed by the clip's name.
/// </summary>
public sealed class PackagedResources : IResourceLoader
{
    /// <summary>Packaged texts name clips with this folder, as in "Sounds/music".</summary>
    public const string ClipFolder = "Sounds/";

    private readonly Assembly _assembly;
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    // A packaged text never changes while the program runs, and every scene load asks again.
    private readonly Dictionary<string, string?> _texts = new(StringComparer.Ordinal);

    public PackagedResources(IEnumerable<AudioClip> clips, Assembly? assembly = null)
    {
        ArgumentNullException.ThrowIfNull(clips);
        foreach (var clip in clips)
        {
            _clips.TryAdd(clip.Name, clip);
        }

        _assembly = assembly ?? typeof(PackagedResources).Assembly;
    }

    public string? LoadText(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        lock (_texts)
        {
            if (!_texts.TryGetValue(path, out var text))
            {
                text = _texts[path] = Read(path);
            }

            return text;
        }
    }

    public AudioClip? LoadClip(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!path.StartsWith(ClipFolder, StringComparison.Ordinal))
        {
            return null;
        }

        return _clips.GetValueOrDefault(path[ClipFolder.Length..]);
    }

    private string? Read(string path)
    {
        using var stream = _assembly.GetManifestResourceStream(path);
        if (stream is null)
        {
            return null;
        }

        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
