namespace Cleargrid.Pieces;

/// <summary>Names of the 16 difficulty tiers; a tier is identified by its position in the table, not by this.</summary>
public enum Difficult
{
    Difficult_1 = 0,
    Difficult_2 = 1,
    Difficult_3 = 2,
    Difficult_4 = 3,
    Difficult_5 = 4,
    Difficult_6 = 5,
    Difficult_7 = 6,
    Difficult_8 = 7,
    Difficult_9 = 8,
    Difficult_10 = 9,
    Difficult_11 = 10,
    Difficult_12 = 11,
    Difficult_13 = 12,
    Difficult_14 = 13,
    Difficult_15 = 14,
    Difficult_16 = 15,
}
