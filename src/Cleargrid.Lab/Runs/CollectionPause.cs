using System.Runtime;

namespace Cleargrid.Lab.Runs;

/// <summary>
/// Holds garbage collection off while a large run's games are played. Every record a game makes is kept for the
/// report, so a collection then frees next to nothing and only stops all the jobs while it copies the records. Where
/// the games allocate more than asked for (a run that keeps every drop, say), the runtime collects as usual and the
/// pause simply ends early.
/// </summary>
internal sealed class CollectionPause : IDisposable
{
    /// <summary>Below this many games a run's records fit in the young generation, so a collection or two costs little.</summary>
    public const int FromGames = 10_000;

    /// <summary>A game's record takes about 400 bytes: this leaves room for a bot's own allocations.</summary>
    private const long BytesAGame = 1024;

    /// <summary>More than this is not held back: a run of millions of games collects as it goes.</summary>
    private const long MostBytes = 1L << 30;

    // The pause is the process's, not the run's: tests play runs side by side, and only one may hold it.
    private static int s_held;

    private readonly bool _holding;

    private CollectionPause(bool holding) => _holding = holding;

    public static CollectionPause For(int games)
    {
        var bytes = games * BytesAGame;
        if (games < FromGames || bytes > MostBytes || Interlocked.CompareExchange(ref s_held, 1, 0) != 0)
        {
            return new CollectionPause(false);
        }

        try
        {
            if (GC.TryStartNoGCRegion(bytes))
            {
                return new CollectionPause(true);
            }
        }
        catch (ArgumentOutOfRangeException)
        {
            // The runtime's settings (a heap limit, say) leave less than this: the games run with collections.
        }

        Volatile.Write(ref s_held, 0);
        return new CollectionPause(false);
    }

    public void Dispose()
    {
        if (!_holding)
        {
            return;
        }

        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            GC.EndNoGCRegion();
        }

        Volatile.Write(ref s_held, 0);
    }
}
