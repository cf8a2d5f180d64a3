namespace Cleargrid.Game;

/// <summary>The points of one clear: the bonus by lines, the combo multiplier, and which praise text a clear earns.</summary>
public static class ScoreRules
{
    /// <summary>Marked cells of exactly one line of the 8 × 8 board; a clear of more earns a praise text.</summary>
    public const int OneLineCells = 8;

    /// <summary>The bonus for <paramref name="lines"/> lines completed by one placement; seven or more give less than six.</summary>
    public static int ClearBonus(int lines) => lines switch
    {
        <= 0 => 0,
        1 => 18,
        2 => 45,
        3 => 80,
        4 => 120,
        5 => 200,
        6 => 300,
        _ => 200,
    };

    /// <summary>
    /// <paramref name="bonus"/> with the multiplier of <paramref name="comboCount"/> clearing placements in a row
    /// before this one: ×1, ×1.5 (single precision, cut towards zero), ×2, then ×3 for good.
    /// </summary>
    public static int ComboPoints(int bonus, int comboCount) => comboCount switch
    {
        <= 0 => bonus,
        1 => (int)(bonus * 1.5f),
        2 => bonus * 2,
        _ => bonus * 3,
    };

    /// <summary>The praise sprite for a clear of <paramref name="markedCells"/> cells: 0 up to 16, 1 up to 24, then 2; -1 for one line or less.</summary>
    public static int PraiseIndex(int markedCells) => markedCells switch
    {
        <= OneLineCells => -1,
        <= 16 => 0,
        <= 24 => 1,
        _ => 2,
    };
}
