namespace Cleargrid.Engine.Audio;

/// <summary>A clip over and over, its last sample followed at once by its first: no gap at the loop point.</summary>
public sealed class ClipLoop : ISampleSource
{
    private readonly float[] _samples;
    private int _position;

    public ClipLoop(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _samples = clip.Samples.ToArray();
    }

    public void Read(Span<float> buffer)
    {
        while (!buffer.IsEmpty)
        {
            var run = Math.Min(buffer.Length, _samples.Length - _position);
            _samples.AsSpan(_position, run).CopyTo(buffer);
            buffer = buffer[run..];
            _position = (_position + run) % _samples.Length;
        }
    }
}
