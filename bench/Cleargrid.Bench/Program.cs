using BenchmarkDotNet.Running;
using Cleargrid.Bench.Frames;

namespace Cleargrid.Bench;

public static class Program
{
    /// <summary>
    /// "frame" runs the window harness (bench/frame calls it); anything else goes to the benchmark runner,
    /// e.g. "--filter '*'" for all of them.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == FrameHarness.Command)
        {
            return FrameHarness.Run(args[1..]);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
