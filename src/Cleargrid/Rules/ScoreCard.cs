namespace Cleargrid.Rules;

/// <summary>
/// A game's score, its best and its combo. The best follows every score that passes it; a new game's score of 0
/// leaves it alone, whatever it is.
/// </summary>
public sealed class ScoreCard
{
    public int Score { get; private set; }

    public int Best { get; private set; }

    /// <summary>Clearing placements in a row.</summary>
    public int Combo { get; private set; }

    /// <summary>A new game from <paramref name="score"/> (points handed over by the lessons, else 0), without a combo.</summary>
    public void Begin(int score)
    {
        Score = score;
        Combo = 0;
        if (score > 0)
        {
            FollowScore();
        }
    }

    /// <summary>Takes a game's score and combo as they stood, as a saved game is resumed; a best it had passed is the best now.</summary>
    public void Resume(int score, int combo = 0)
    {
        Score = score;
        Combo = combo;
        FollowScore();
    }

    /// <summary>Sets the best score, as a stored one is read.</summary>
    public void KeepBest(int best) => Best = best;

    /// <summary>
    /// Scores a placement of <paramref name="blocks"/> blocks that completed <paramref name="lines"/> lines: a point a
    /// block and the bonus of the lines with the combo of the clears before it. A placement that clears nothing ends
    /// the combo. Returns the points.
    /// </summary>
    public int Place(int blocks, int lines)
    {
        var points = blocks;
        if (lines > 0)
        {
            points += ClearPoints.WithCombo(ClearPoints.Bonus(lines), Combo);
            Combo++;
        }
        else
        {
            Combo = 0;
        }

        Add(points);
        return points;
    }

    /// <summary>Adds <paramref name="points"/> without touching the combo.</summary>
    public void Add(int points)
    {
        Score += points;
        FollowScore();
    }

    /// <summary>The combo ends without a placement, as a continue ends it.</summary>
    public void EndCombo() => Combo = 0;

    private void FollowScore()
    {
        if (Score > Best)
        {
            Best = Score;
        }
    }
}
