using Cleargrid.Engine.Core;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Storage;

namespace Cleargrid.Engine.Tests;

/// <summary>A fresh engine on a store in a temporary folder, stepped by hand at 60 frames a second.</summary>
public sealed class EngineFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public EngineFixture()
    {
        Folder = Directory.CreateTempSubdirectory("cleargrid-engine-").FullName;
        Log = new MemoryLog();
        Store = new FileKeyValueStore(Folder, Log);
        Runtime = new Runtime(Store, new SeededRandom(7), Log);
        Runtime.Scenes.Register("Empty", _ => { });
    }

    public string Folder { get; }

    public MemoryLog Log { get; }

    public FileKeyValueStore Store { get; }

    public Runtime Runtime { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(Frame);
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds, returning the frame it first held on.</summary>
    public long StepUntil(Func<bool> condition, int limit = 10_000)
    {
        for (var i = 0; i < limit; i++)
        {
            Runtime.Step(Frame);
            if (condition())
            {
                return Runtime.Frame;
            }
        }

        throw new TimeoutException($"condition not met within {limit} frames");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
