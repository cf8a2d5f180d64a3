namespace Cleargrid.Rules;

/// <summary>
/// A game as it is kept between runs, as the rules write and resume it: the score, each tray place, whether the
/// continue is used, and the board. A part that was not kept is null (a place: <see cref="Place.NotKept"/>), and a
/// resume leaves it as a new game has it.
/// </summary>
public sealed class SavedPosition
{
    /// <summary>What a tray place was kept as.</summary>
    public enum Place
    {
        /// <summary>Nothing was kept: the place keeps the piece just dealt.</summary>
        NotKept,

        /// <summary>Its piece was placed: the place stays empty, so that quitting never deals a used piece again.</summary>
        Used,

        /// <summary>It held <see cref="Pieces"/>' piece.</summary>
        Holding,
    }

    public int? Score { get; set; }

    public Place[] Places { get; } = new Place[Tray.Size];

    /// <summary>The piece of each place that is <see cref="Place.Holding"/>.</summary>
    public TrayPiece?[] Pieces { get; } = new TrayPiece?[Tray.Size];

    /// <summary>The colour of each place's last piece, kept for an empty place too.</summary>
    public int[] Colours { get; } = new int[Tray.Size];

    public bool ContinueUsed { get; set; }

    /// <summary>A board was kept; without one the board stays as a new game has it.</summary>
    public bool BoardKept { get; set; }

    /// <summary>The cells that hold a block as kept (see <see cref="GameModel.SavedBlocks"/>).</summary>
    public ulong Blocks { get; set; }

    /// <summary>
    /// Cell x + 8 y's colour: its block's, or for a free cell the colour of the last block it held
    /// (<see cref="BlockBoard.NoColour"/> for one that never held one).
    /// </summary>
    public int[] CellColours { get; } = new int[BoardBits.CellCount];
}
