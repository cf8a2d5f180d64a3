namespace Cleargrid.Lab.Play;

public enum BotKind
{
    /// <summary>Most lines cleared, then fewest isolated empty cells, then the first move in scan order.</summary>
    Greedy,

    /// <summary>Any fitting move, picked at random.</summary>
    Random,
}
