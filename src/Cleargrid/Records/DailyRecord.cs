namespace Cleargrid.Records;

/// <summary>The best score of each date whose daily game ended, by "YYYY-MM-DD". Its names are the stored text's.</summary>
public sealed class DailyRecord
{
    public Dictionary<string, int> bests { get; set; } = [];
}
