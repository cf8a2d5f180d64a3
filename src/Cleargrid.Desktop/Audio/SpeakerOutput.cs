using Cleargrid.Engine.Audio;
using Raylib_cs;

namespace Cleargrid.Desktop.Audio;

/// <summary>
/// Plays clips on the sound device. Each clip gets a few voices so that one-shots of the same clip overlap.
/// Loops play as streams, kept filled ahead by a thread of their own, so a loop point falls between two samples
/// whatever the frames do.
/// </summary>
internal sealed class SpeakerOutput : IAudioOutput, IDisposable
{
    // Enough that one clip played again and again (clears in a row) never cuts itself short.
    private const int VoicesPerClip = 8;

    private readonly Dictionary<AudioClip, Voices> _voices = [];
    private readonly WorkAhead<AudioClip, short[]> _ahead = new();
    private readonly LoopFeeder _feeder = new();
    private int _nextHandle = 1;

    /// <summary>
    /// Starts synthesizing the clips on worker threads and returns at once; each is loaded between frames when it
    /// is ready, so that a first play seldom waits for it.
    /// </summary>
    public void Preload(IEnumerable<AudioClip> clips)
    {
        foreach (var clip in clips)
        {
            if (!_voices.ContainsKey(clip))
            {
                _ahead.Start(clip, ToPcm);
            }
        }
    }

    public void PlayOnce(AudioClip clip, float volume, float pitch)
    {
        var voices = VoicesOf(clip);
        var sound = voices.Next();
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
    }

    public int StartLoop(AudioClip clip, float volume, int seed)
    {
        var handle = _nextHandle++;
        _feeder.Start(handle, clip.OpenLoop(seed), clip.SampleRate, volume);
        return handle;
    }

    public void SetLoopVolume(int handle, float volume) => _feeder.SetVolume(handle, volume);

    public void StopLoop(int handle) => _feeder.Stop(handle);

    /// <summary>Whether clips asked for by <see cref="Preload"/> are still being made or wait to be loaded.</summary>
    public bool IsPreloading => !_ahead.IsEmpty;

    public void Update()
    {
        while (_ahead.TryFindFinished(out var clip))
        {
            _ = VoicesOf(clip);
        }
    }

    public void Dispose()
    {
        _ahead.WaitAll();
        _feeder.Dispose();

        foreach (var voices in _voices.Values)
        {
            voices.Dispose();
        }

        _voices.Clear();
    }

    private Voices VoicesOf(AudioClip clip)
    {
        if (!_voices.TryGetValue(clip, out var voices))
        {
            if (!_ahead.TryTake(clip, out var pcm))
            {
                pcm = ToPcm(clip);
            }

            voices = new Voices(Load(clip, pcm));
            _voices[clip] = voices;
        }

        return voices;
    }

    private static short[] ToPcm(AudioClip clip)
    {
        var samples = clip.Samples;
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        }

        return pcm;
    }

    private static unsafe Sound Load(AudioClip clip, short[] pcm)
    {
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    /// <summary>One loaded clip and its aliases, used in turn.</summary>
    private sealed class Voices(Sound source) : IDisposable
    {
        private readonly List<Sound> _aliases = [];
        private int _next;

        public Sound Source { get; } = source;

        public Sound Next()
        {
            if (!Raylib.IsSoundPlaying(Source))
            {
                return Source;
            }

            foreach (var alias in _aliases)
            {
                if (!Raylib.IsSoundPlaying(alias))
                {
                    return alias;
                }
            }

            if (_aliases.Count < VoicesPerClip - 1)
            {
                var alias = Raylib.LoadSoundAlias(Source);
                _aliases.Add(alias);
                return alias;
            }

            // Every voice is busy: cut the one whose turn it is.
            _next = (_next + 1) % _aliases.Count;
            return _aliases[_next];
        }

        public void Dispose()
        {
            foreach (var alias in _aliases)
            {
                Raylib.UnloadSoundAlias(alias);
            }

            Raylib.UnloadSound(Source);
        }
    }
}
