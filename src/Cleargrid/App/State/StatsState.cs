namespace Cleargrid.App.State;

/// <summary>The player's statistics as the state dump reports them.</summary>
public sealed record StatsState(int games, int averageScore, int bestScore, int bestCombo, long linesCleared, int continuesUsed, List<int> recent);
