using Cleargrid.App;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Storage;

namespace Cleargrid.Tests;

/// <summary>The whole game on a fresh engine, its store in a temporary folder, stepped by hand at 60 frames a second.</summary>
public sealed class GameFixture : IDisposable
{
    public GameFixture(Action<FileKeyValueStore>? prepareStore = null, ulong seed = 1)
    {
        Folder = Directory.CreateTempSubdirectory("cleargrid-game-").FullName;
        Log = new MemoryLog();
        Store = new FileKeyValueStore(Folder, Log);
        prepareStore?.Invoke(Store);
        Runtime = GameApp.Start(Store, new SeededRandom(seed), Log);
    }

    public string Folder { get; }

    public MemoryLog Log { get; }

    public FileKeyValueStore Store { get; }

    public Runtime Runtime { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(GameApp.FixedFrameTime);
        }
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
