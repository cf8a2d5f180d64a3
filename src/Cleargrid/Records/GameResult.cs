namespace Cleargrid.Records;

/// <summary>What one ended game adds to the statistics.</summary>
/// <param name="LongestCombo">The most clearing placements in a row during the game.</param>
public readonly record struct GameResult(int Score, int LongestCombo, int Lines, bool ContinueUsed);
