using Cleargrid.Engine.Core;

namespace Cleargrid.Engine.Audio;

/// <summary>The audio output of headless runs: it keeps a list of what was played and when, and makes no sound.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly Runtime _runtime;
    private readonly List<AudioEvent> _events = [];
    private readonly Dictionary<int, AudioClip> _loops = [];
    private readonly Dictionary<int, float> _loopVolumes = [];
    private int _nextHandle = 1;

    public RecordingAudioOutput(Runtime runtime) => _runtime = runtime;

    public IReadOnlyList<AudioEvent> Events => _events;

    public IEnumerable<string> Looping => _loops.Values.Select(clip => clip.Name);

    /// <summary>The names of the clips played once, in order.</summary>
    public IEnumerable<string> PlayedOnce => _events.Where(e => e.Kind == AudioEventKind.Once).Select(e => e.Clip);

    /// <summary>The volume each running loop plays at now, by clip name.</summary>
    public IReadOnlyDictionary<string, float> LoopVolumes => _loops.ToDictionary(loop => loop.Value.Name, loop => _loopVolumes[loop.Key]);

    public void PlayOnce(AudioClip clip, float volume, float pitch) => _events.Add(new AudioEvent(_runtime.Frame, clip.Name, AudioEventKind.Once, volume, pitch));

    public int StartLoop(AudioClip clip, float volume, int seed)
    {
        var handle = _nextHandle++;
        _loops[handle] = clip;
        _loopVolumes[handle] = volume;
        _events.Add(new AudioEvent(_runtime.Frame, clip.Name, AudioEventKind.LoopStart, volume));
        return handle;
    }

    public void SetLoopVolume(int handle, float volume)
    {
        if (_loops.ContainsKey(handle))
        {
            _loopVolumes[handle] = volume;
        }
    }

    public void StopLoop(int handle)
    {
        _loopVolumes.Remove(handle);
        if (_loops.Remove(handle, out var clip))
        {
            _events.Add(new AudioEvent(_runtime.Frame, clip.Name, AudioEventKind.LoopStop));
        }
    }

    public void Clear() => _events.Clear();

    public void Update()
    {
    }
}
