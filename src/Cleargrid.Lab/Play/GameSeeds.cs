namespace Cleargrid.Lab.Play;

/// <summary>Each game's seed from the run's seed and the game's index, so a game plays the same in any job.</summary>
public static class GameSeeds
{
    public static ulong For(ulong runSeed, int index) => Mix(Mix(runSeed) + (ulong)index);

    /// <summary>A second, unrelated seed from a game's seed, for the bot's own choices.</summary>
    public static ulong ForBot(ulong gameSeed) => Mix(gameSeed ^ 0xB07B07B07B07B07BUL);

    private static ulong Mix(ulong value)
    {
        var z = value + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
