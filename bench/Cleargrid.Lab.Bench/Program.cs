using BenchmarkDotNet.Running;

namespace Cleargrid.Lab.Bench;

public static class Program
{
    /// <summary>Runs the lab's benchmarks; arguments go to the benchmark runner (e.g. "--filter '*'").</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
