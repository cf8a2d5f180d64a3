using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Cleargrid.Lab.Play;
using Cleargrid.Lab.Runs;
using Cleargrid.Lab.Tables;

namespace Cleargrid.Lab.Bench;

/// <summary>
/// Whole lab runs of the built-in table with the greedy bot, on one job and on eight: the time of one game,
/// and games per second of wall-clock time. Each run starts its jobs' models afresh, as <c>simulate</c> does, with
/// the runtime's default collector, as the program runs.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(GamesPerSecondConfig))]
public class LabBenchmarks
{
    public const int Games = 800;

    [Params(1, 8)]
    public int Jobs { get; set; }

    [Benchmark(OperationsPerInvoke = Games)]
    public LabResult Run()
    {
        var settings = new LabSettings { Games = Games, Seed = 1, Jobs = Jobs };
        return LabRunner.Run(LabTable.Default, settings, () => new ModelDriver(LabTable.Default, settings));
    }

    private sealed class GamesPerSecondConfig : ManualConfig
    {
        public GamesPerSecondConfig() => AddColumn(new GamesPerSecondColumn());
    }
}
