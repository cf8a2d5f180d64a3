using Cleargrid.Engine.Core;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Storage;

namespace Cleargrid.Engine.Tests;

/// <summary>A fresh engine on a store in memory, stepped by hand at 60 frames a second.</summary>
public sealed class EngineFixture : IDisposable
{
    public const float Frame = TestRun.Frame;

    private readonly TestRun _run;

    public EngineFixture()
    {
        _run = new TestRun((store, log) => new Runtime(store, new SeededRandom(7), log));
        Runtime.Scenes.Register("Empty", _ => { });
    }

    public MemoryLog Log => _run.Log;

    public IKeyValueStore Store => _run.Store;

    public Runtime Runtime => _run.Runtime;

    public void Step(int frames = 1) => _run.Step(frames);

    /// <summary>Steps until <paramref name="condition"/> holds, returning the frame it first held on.</summary>
    public long StepUntil(Func<bool> condition, int limit = 10_000) => _run.StepUntil(condition, limit);

    public void Dispose() => _run.Dispose();
}
