namespace Cleargrid.Records;

/// <summary>What one game gathers for the statistics as it is played: its longest combo and the lines it cleared.</summary>
public sealed class GameTally
{
    public int LongestCombo { get; private set; }

    public int Lines { get; private set; }

    /// <summary>A clearing placement of <paramref name="lines"/> lines that brought the combo to <paramref name="combo"/>.</summary>
    public void CountClear(int lines, int combo)
    {
        LongestCombo = Math.Max(LongestCombo, combo);
        Lines += lines;
    }

    /// <summary>The game's result for the statistics, as it ends on <paramref name="score"/>.</summary>
    public GameResult Result(int score, bool continueUsed) => new(score, LongestCombo, Lines, continueUsed);
}
