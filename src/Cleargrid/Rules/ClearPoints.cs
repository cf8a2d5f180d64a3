namespace Cleargrid.Rules;

/// <summary>The points of one clear: the bonus by lines and the combo's multiplier.</summary>
public static class ClearPoints
{
    /// <summary>The bonus for <paramref name="lines"/> lines completed by one placement; seven or more give less than six.</summary>
    public static int Bonus(int lines) => lines switch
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
    public static int WithCombo(int bonus, int comboCount) => comboCount switch
    {
        <= 0 => bonus,
        1 => (int)(bonus * 1.5f),
        2 => bonus * 2,
        _ => bonus * 3,
    };
}
