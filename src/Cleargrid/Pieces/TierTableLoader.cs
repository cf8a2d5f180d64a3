using System.Globalization;
using Cleargrid.Engine.Objects;
using Cleargrid.Platform;
using Cleargrid.Shared;

namespace Cleargrid.Pieces;

/// <summary>
/// Gets the tier table from the remote configuration, once per run: sets its default (the copy kept from the last
/// successful fetch if it is a table, else the built-in one), starts the one fetch, and on success activates the
/// fetched values, keeps the table text under "data" for the next run and announces it (<see cref="StaticGlobal.FetchedTierTable"/>).
/// A fetch whose table the game cannot play is refused whole: nothing of it is served or kept, so the last good
/// table stays the one in use and the one the next run starts with. Lives beside <see cref="StaticGlobal"/> on its
/// holder, which survives scene loads.
/// </summary>
public sealed class TierTableLoader : Behavior
{
    /// <summary>The store key of the last fetched table text.</summary>
    public const string DataKey = "data";

    /// <summary>The remote-configuration key of the tier table.</summary>
    public const string TierTableKey = "Puzzle_config";

    private IRemoteConfig Config => Runtime.Services.Get<IRemoteConfig>();

    private StaticGlobal? _shared;

    private StaticGlobal Shared => _shared ?? throw new InvalidOperationException($"{this} has not started: it finds its {nameof(StaticGlobal)} then");

    public void SetConfigDefault()
    {
        var table = DifficultyTiers.DefaultTable;
        if (Store.HasKey(DataKey))
        {
            var stored = Store.GetString(DataKey, string.Empty);
            if (TierTableReader.TryRead(stored, out _, out var problem))
            {
                table = stored;
            }
            else
            {
                Log.Error($"the tier table kept under \"{DataKey}\" is not accepted ({problem}); the built-in table is the default");
            }
        }

        var config = Config;
        config.UseDefaults(new Dictionary<string, string> { [TierTableKey] = table });
        config.SetDeveloperMode(true);
        _ = FetchDataAsync();
        Shared.isStartLoadingConfig = true;
    }

    public Task FetchDataAsync()
    {
        Log.Info("Fetching data...");
        var fetch = Config.StartFetch(TimeSpan.Zero);
        return Runtime.MainThread.AfterTask(fetch, FetchComplete);
    }

    /// <summary>The completion of the fetch, on the main thread.</summary>
    public void FetchComplete(Task fetchTask)
    {
        ArgumentNullException.ThrowIfNull(fetchTask);
        if (fetchTask.IsCanceled)
        {
            Log.Info("Fetch canceled.");
        }
        else if (fetchTask.IsFaulted)
        {
            Log.Info("Fetch encountered an error.");
        }
        else if (fetchTask.IsCompleted)
        {
            Log.Info("Fetch completed successfully!");
        }

        var config = Config;
        var report = config.Report;
        switch (report.Outcome)
        {
            case FetchOutcome.Success when FetchedTableProblem(config) is { } problem:
                config.DiscardFetched();
                Log.Error($"the remote configuration's \"{TierTableKey}\" is refused and the table in use stays: {problem}");
                break;
            case FetchOutcome.Success:
                config.ApplyFetched();
                Log.Info(string.Format(CultureInfo.CurrentCulture, "Remote data loaded and ready (last fetch time {0}).", report.LastFetchAt.LocalDateTime));
                var table = config.GetString(TierTableKey);
                Store.SetString(DataKey, table);
                Store.Save();
                Shared.FetchedTierTable.Arrive(table);
                break;
            case FetchOutcome.Failure when report.Reason == FetchFailure.Throttled:
                Log.Info("Fetch throttled until " + FetchReport.TimeText(report.ThrottledUntil));
                break;
            case FetchOutcome.Failure when report.Reason == FetchFailure.Error:
                Log.Info("Fetch failed for unknown reason");
                break;
            case FetchOutcome.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
        }
    }

    protected override void OnBegin()
    {
        _shared = Node.Get<StaticGlobal>() ?? StaticGlobal.In(Runtime)
            ?? throw new InvalidOperationException($"{this} finds no {nameof(StaticGlobal)} to raise its flags on");
        SetConfigDefault();
    }

    private static string? FetchedTableProblem(IRemoteConfig config) =>
        !config.TryGetFetched(TierTableKey, out var text) ? "the answer holds none"
        : TierTableReader.TryRead(text, out _, out var problem) ? null
        : problem;
}
