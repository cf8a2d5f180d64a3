namespace Cleargrid.Pieces;

/// <summary>One difficulty tier: a weight per shape type, used while the score is below <see cref="score"/>.</summary>
public sealed class DifficultData
{
    /// <summary>Absent from the table text, so it stays <see cref="Difficult.Difficult_1"/>; nothing reads it.</summary>
    public Difficult level;

    /// <summary>One weight per shape type in type order; must have as many entries as the generation list.</summary>
    public List<int> weight = [];

    /// <summary>Exclusive upper bound of the scores this tier applies to (never read for the last row).</summary>
    public int score;
}
