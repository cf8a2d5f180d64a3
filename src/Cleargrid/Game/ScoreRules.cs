using Cleargrid.Rules;

namespace Cleargrid.Game;

/// <summary>The points of one clear: the bonus by lines, the combo multiplier, and which praise text a clear earns.</summary>
public static class ScoreRules
{
    /// <summary>Marked cells of exactly one line of the 8 × 8 board; a clear of more earns a praise text.</summary>
    public const int OneLineCells = 8;

    /// <summary>The bonus for <paramref name="lines"/> lines completed by one placement.</summary>
    public static int ClearBonus(int lines) => ClearPoints.Bonus(lines);

    /// <summary><paramref name="bonus"/> with the multiplier of <paramref name="comboCount"/> clearing placements in a row before this one.</summary>
    public static int ComboPoints(int bonus, int comboCount) => ClearPoints.WithCombo(bonus, comboCount);

    /// <summary>The praise sprite for a clear of <paramref name="markedCells"/> cells: 0 up to 16, 1 up to 24, then 2; -1 for one line or less.</summary>
    public static int PraiseIndex(int markedCells) => markedCells switch
    {
        <= OneLineCells => -1,
        <= 16 => 0,
        <= 24 => 1,
        _ => 2,
    };
}
