using Cleargrid.App;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Storage;
using Cleargrid.Platform.Advertising;

namespace Cleargrid.Tests;

/// <summary>The whole game on a fresh engine and a store in memory, stepped by hand at 60 frames a second.</summary>
public sealed class GameFixture : IDisposable
{
    private readonly TestRun _run;

    public GameFixture(Action<IKeyValueStore>? prepareStore = null, ulong seed = 1)
    {
        _run = new TestRun((store, log) => GameApp.Start(store, new SeededRandom(seed), log, ads: NoAds), prepareStore: prepareStore);
    }

    /// <summary>The advertising network fills nothing, so the end of moves goes straight to the result.</summary>
    public static AdSimulation NoAds { get; } = new(FillRate: 0);

    public MemoryLog Log => _run.Log;

    public IKeyValueStore Store => _run.Store;

    public Runtime Runtime => _run.Runtime;

    public void Step(int frames = 1) => _run.Step(frames);

    public void Dispose() => _run.Dispose();
}
