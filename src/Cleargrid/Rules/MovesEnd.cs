namespace Cleargrid.Rules;

/// <summary>Whether and how a game's moves are over.</summary>
public enum MovesEnd
{
    /// <summary>A piece of the tray still fits.</summary>
    NotOver,

    /// <summary>None of the pieces left fits.</summary>
    NoFit,

    /// <summary>A fresh tray had no fitting piece after the bounded redraws.</summary>
    RedrawBound,
}
