using Cleargrid.Engine.Audio;
using Raylib_cs;

namespace Cleargrid.Desktop.Audio;

/// <summary>
/// The running loops, each an audio stream of the window library with two halves: while the device plays one, a
/// thread of this feeder fills the other from the loop's source. The frames never touch the samples, so a slow
/// or stalled frame cannot open a gap.
/// </summary>
internal sealed class LoopFeeder : IDisposable
{
    /// <summary>
    /// Samples in each half of a stream: about 0.74 s at 44.1 kHz. The thread renders a bar of the score while it fills
    /// a half, and on a loaded machine, or in a collection that stops every managed thread, that can take far longer
    /// than the tens of milliseconds it takes here: with 93 ms halves the stream ran dry at a bar line and fell to
    /// digital silence. Nothing waits on the length: a loop's start, stop and volume act at once.
    /// </summary>
    private const int HalfFrames = 32768;

    private static readonly TimeSpan s_poll = TimeSpan.FromMilliseconds(5);

    private readonly Dictionary<int, Loop> _loops = [];
    private readonly Lock _lock = new();
    private readonly ManualResetEventSlim _stopping = new();
    private readonly float[] _half = new float[HalfFrames];
    private Thread? _thread;

    public void Start(int handle, ISampleSource source, int sampleRate, float volume)
    {
        Raylib.SetAudioStreamBufferSizeDefault(HalfFrames);
        var stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 1);
        Raylib.SetAudioStreamVolume(stream, volume);
        var loop = new Loop(stream, source);
        lock (_lock)
        {
            // Both halves full before the first sample sounds.
            Fill(loop);
            Fill(loop);
            _loops[handle] = loop;
        }

        Raylib.PlayAudioStream(stream);
        if (_thread is null)
        {
            _thread = new Thread(Run) { IsBackground = true, Name = "sound loops" };
            _thread.Start();
        }
    }

    public void SetVolume(int handle, float volume)
    {
        lock (_lock)
        {
            if (_loops.TryGetValue(handle, out var loop))
            {
                Raylib.SetAudioStreamVolume(loop.Stream, volume);
            }
        }
    }

    public void Stop(int handle)
    {
        lock (_lock)
        {
            if (_loops.Remove(handle, out var loop))
            {
                Raylib.StopAudioStream(loop.Stream);
                Raylib.UnloadAudioStream(loop.Stream);
            }
        }
    }

    public void Dispose()
    {
        _stopping.Set();
        _thread?.Join();
        lock (_lock)
        {
            foreach (var handle in _loops.Keys.ToArray())
            {
                Stop(handle);
            }
        }

        _stopping.Dispose();
    }

    private void Run()
    {
        while (!_stopping.Wait(s_poll))
        {
            lock (_lock)
            {
                foreach (var loop in _loops.Values)
                {
                    while (Raylib.IsAudioStreamProcessed(loop.Stream))
                    {
                        Fill(loop);
                    }
                }
            }
        }
    }

    private unsafe void Fill(Loop loop)
    {
        loop.Source.Read(_half);
        fixed (float* data = _half)
        {
            Raylib.UpdateAudioStream(loop.Stream, data, HalfFrames);
        }
    }

    private sealed record Loop(AudioStream Stream, ISampleSource Source);
}
