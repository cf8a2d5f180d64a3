namespace Cleargrid.Lab.Play;

/// <summary>How a lab game ended.</summary>
public enum GameEnd
{
    /// <summary>The move check found no tray piece that fits.</summary>
    MovesOver,

    /// <summary>A fresh tray still had no fitting piece after the game's bounded redraws.</summary>
    RedrawBound,

    /// <summary>The lab stopped a game that was still going after its move limit.</summary>
    MoveLimit,
}
