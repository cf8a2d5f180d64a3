namespace Cleargrid.Engine.Audio;

/// <summary>An endless sound, read a piece at a time by an audio output, off the main thread.</summary>
public interface ISampleSource
{
    /// <summary>Fills <paramref name="buffer"/> with the next mono samples, in [-1, 1].</summary>
    void Read(Span<float> buffer);
}
