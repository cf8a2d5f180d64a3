using Cleargrid.Engine.Randomness;
using Cleargrid.Records;

namespace Cleargrid.Game;

public sealed partial class GameManager
{
    private readonly GameTally _tally = new();

    /// <summary>
    /// The date of the daily game this scene plays; none for the running game. A daily game deals from its date
    /// alone, on the built-in tier table, has no continue and is not saved, so every player's result compares fairly.
    /// </summary>
    public DateOnly? daily;

    /// <summary>Where the model deals from; the run's source when none.</summary>
    public IRandomSource? dealSource;

    public bool IsDaily => daily is not null;

    /// <summary>
    /// The stats panel's "Daily": the running game is saved as it stands and today's daily game starts; its result's
    /// "New game" brings the running game back.
    /// </summary>
    public void PlayDaily(DateOnly date)
    {
        SaveState();
        if (Runtime.Services.TryGet<DailyBook>() is { } book)
        {
            book.Playing = date;
        }

        ResetGame();
    }

    private IRandomSource Deal => dealSource ?? Random;

    /// <summary>A clearing placement: the combo it reached and its lines count for the statistics.</summary>
    private void CountClear(int lines) => _tally.CountClear(lines, comboCount);

    /// <summary>The game ended with its result: it counts in the statistics, and a daily game's score for its date.</summary>
    private void CountResult()
    {
        Runtime.Services.TryGet<StatsBook>()?.Count(_tally.Result(Score, IsContinueUsed));
        if (daily is { } date)
        {
            Runtime.Services.TryGet<DailyBook>()?.Record(date, Score);
        }
    }

    /// <summary>Leaving the daily game: the next game scene is the running game again.</summary>
    private void LeaveDaily()
    {
        if (IsDaily && Runtime.Services.TryGet<DailyBook>() is { } book)
        {
            book.Playing = null;
        }
    }
}
