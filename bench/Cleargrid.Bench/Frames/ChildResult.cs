namespace Cleargrid.Bench.Frames;

/// <summary>What one measured process reports to the harness, as one line of JSON on standard output.</summary>
/// <remarks>The timestamps are of the machine's monotonic clock, which every process shares.</remarks>
internal sealed record ChildResult(long FirstFrameTimestamp, long? GameSceneTimestamp, double[] FrameWallMs, double[] FrameCpuMs, double AllocatedPerFrame, long PeakBytes)
{
    public const string Prefix = "frame-result ";
}
