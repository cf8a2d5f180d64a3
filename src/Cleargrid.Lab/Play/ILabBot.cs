namespace Cleargrid.Lab.Play;

/// <summary>Chooses the next drop from the board and the tray; none when no piece fits anywhere.</summary>
public interface ILabBot
{
    /// <param name="board">The board's blocks, bit x + 8 y.</param>
    /// <param name="tray">The tray's three positions; null where a piece is used.</param>
    LabMove? Choose(ulong board, ReadOnlySpan<TrayShape?> tray);
}
