using Cleargrid.Engine.Core;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Storage;

namespace Cleargrid.Testing;

/// <summary>
/// What every test of a running engine needs: a log, a store (in memory, or the real file store in a temporary
/// folder), the engine started on them, stepping at 60 frames a second, and the folder removed afterwards.
/// </summary>
public sealed class TestRun : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly bool _ownsFolder;

    /// <summary>Starts <paramref name="start"/> on a fresh log and store; <paramref name="folderName"/> asks for the file store in a temporary folder of that name.</summary>
    /// <param name="folder">A data folder to go on with, for the file store; it is kept afterwards.</param>
    public TestRun(Func<IKeyValueStore, ILog, Runtime> start, string? folderName = null, Action<IKeyValueStore>? prepareStore = null, string? folder = null)
    {
        ArgumentNullException.ThrowIfNull(start);
        Log = new MemoryLog();
        if (folder is not null)
        {
            Folder = folder;
            Store = new FileKeyValueStore(Folder, Log);
        }
        else if (folderName is null)
        {
            Store = new MemoryKeyValueStore();
        }
        else
        {
            Folder = Directory.CreateTempSubdirectory($"cleargrid-{folderName}-").FullName;
            Store = new FileKeyValueStore(Folder, Log);
            _ownsFolder = true;
        }

        prepareStore?.Invoke(Store);
        Runtime = start(Store, Log);
    }

    /// <summary>The folder of the file store; none for a store in memory.</summary>
    public string? Folder { get; }

    public MemoryLog Log { get; }

    public IKeyValueStore Store { get; }

    public Runtime Runtime { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(Frame);
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds after a frame, returning that frame.</summary>
    public long StepUntil(Func<bool> condition, int limit)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < limit; i++)
        {
            Runtime.Step(Frame);
            if (condition())
            {
                return Runtime.Frame;
            }
        }

        throw new TimeoutException($"the condition did not hold within {limit} frames");
    }

    public void Dispose()
    {
        if (!_ownsFolder)
        {
            return;
        }

        try
        {
            Directory.Delete(Folder!, recursive: true);
        }
        catch (IOException)
        {
            // A folder the system still holds is left to its temporary-files cleanup.
        }
    }
}
