using Newtonsoft.Json;

namespace Cleargrid.Records;

/// <summary>The player's statistics over every game that ended with its result. Its names are the stored text's.</summary>
public sealed class PlayerStats
{
    /// <summary>How many of the last scores the chart shows and the file keeps.</summary>
    public const int RecentCount = 30;

    public int games { get; set; }

    /// <summary>The sum of every score counted, so the average stays exact however many games there are.</summary>
    public long totalScore { get; set; }

    public int bestScore { get; set; }

    public int bestCombo { get; set; }

    public long linesCleared { get; set; }

    public int continuesUsed { get; set; }

    /// <summary>The last scores, oldest first.</summary>
    [JsonProperty(ObjectCreationHandling = ObjectCreationHandling.Replace)]
    public List<int> recent { get; set; } = [];

    [JsonIgnore]
    public int AverageScore => games == 0 ? 0 : (int)Math.Round((double)totalScore / games, MidpointRounding.AwayFromZero);

    public void Count(GameResult result)
    {
        games++;
        totalScore += result.Score;
        bestScore = Math.Max(bestScore, result.Score);
        bestCombo = Math.Max(bestCombo, result.LongestCombo);
        linesCleared += result.Lines;
        continuesUsed += result.ContinueUsed ? 1 : 0;
        recent.Add(result.Score);
        if (recent.Count > RecentCount)
        {
            recent.RemoveRange(0, recent.Count - RecentCount);
        }
    }

    /// <summary>Null when the values can be what the game writes; else what is wrong with them.</summary>
    public string? Problem()
    {
        if (games < 0 || totalScore < 0 || bestScore < 0 || bestCombo < 0 || linesCleared < 0 || continuesUsed < 0)
        {
            return "holds a negative count";
        }

        if (recent is null || recent.Count > RecentCount || recent.Any(score => score < 0))
        {
            return $"holds a list of recent scores that is missing, longer than {RecentCount} or has a negative score";
        }

        if (recent.Count > games || bestScore > totalScore || (games > 0 && recent.Count == 0))
        {
            return "holds figures that disagree with each other";
        }

        return null;
    }
}
