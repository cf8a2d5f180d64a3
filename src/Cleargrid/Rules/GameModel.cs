using Cleargrid.Engine.Randomness;

namespace Cleargrid.Rules;

/// <summary>
/// One game's rules: the board, the tray and its dealer, the score, the combo and the best, the end of moves and
/// the one continue. A drop places a tray piece, scores a point a block, clears what it completes with the bonus of
/// its lines and the combo, refills an empty tray from the tier of the score and checks whether a piece still fits.
/// It uses no engine, scene or drawing; its one dependency, the random source, is a plain class. Reused from game
/// to game.
/// </summary>
public sealed class GameModel
{
    /// <summary>A fresh tray without a fitting piece is redrawn at most this often, one random place at a time.</summary>
    public const int MaxFreshTrayRedraws = 100;

    /// <summary>The continue clears this column and this row.</summary>
    public const int CrossLine = 4;

    /// <summary>The cells of column <see cref="CrossLine"/> and row <see cref="CrossLine"/>.</summary>
    public const ulong CrossCells = (BoardBits.Column0 << CrossLine) | (BoardBits.Row0 << (CrossLine * BoardBits.Side));

    public GameModel(IRandomSource random, TierTable table, int colourCount)
    {
        Dealer = new Dealer(random, table, colourCount);
    }

    public BlockBoard Board { get; } = new();

    public Tray Tray { get; } = new();

    public Dealer Dealer { get; }

    /// <summary>The score, the best and the combo.</summary>
    public ScoreCard Scores { get; } = new();

    public int Score => Scores.Score;

    public int Best => Scores.Best;

    /// <summary>Clearing placements in a row.</summary>
    public int Combo => Scores.Combo;

    /// <summary>This game has used its one continue.</summary>
    public bool IsContinueUsed { get; private set; }

    /// <summary>The continue's reward is earned and its cross not cleared yet: a save keeps the board as the clear will leave it.</summary>
    public bool IsCrossOwed { get; private set; }

    /// <summary>The cells a save keeps as blocks: the board's, less the cross while it is owed.</summary>
    public ulong SavedBlocks => IsCrossOwed ? Board.Blocks & ~CrossCells : Board.Blocks;

    public MovesEnd MovesEnd { get; private set; }

    public bool IsMovesOver => MovesEnd != MovesEnd.NotOver;

    /// <summary>
    /// A new game: an empty board, the score <paramref name="score"/> (the lessons' points, else 0; the best kept),
    /// the tier of that score and a tray of three. The tray of a new game is not checked: on an empty board every
    /// piece fits.
    /// </summary>
    public void Start(int score = 0)
    {
        Board.Clear(Board.Blocks);
        Tray.Empty();
        Scores.Begin(score);
        MovesEnd = MovesEnd.NotOver;
        IsContinueUsed = false;
        IsCrossOwed = false;
        Dealer.Reset();
        Dealer.SelectTier(Score);
        for (var slot = 0; slot < Tray.Size; slot++)
        {
            Tray.Put(slot, Dealer.Deal());
        }
    }

    /// <summary>Sets the best score, as a stored one is read.</summary>
    public void KeepBest(int best) => Scores.KeepBest(best);

    /// <summary>Drops the piece of <paramref name="slot"/> with its map's top-left cell on (<paramref name="column"/>, <paramref name="row"/>).</summary>
    public DropResult Drop(int slot, int column, int row)
    {
        if (IsMovesOver || (uint)slot >= Tray.Size || Tray[slot] is not { } piece)
        {
            return DropResult.Refused;
        }

        var cells = Placement.Cells(Board, piece.Form, column, row);
        if (cells == 0)
        {
            return DropResult.Refused;
        }

        Tray.Take(slot);
        var drop = Placement.Place(Board, Scores, piece, cells);
        if (Tray.Holding == 0)
        {
            Refill();
        }
        else
        {
            EndIfNoneFits();
        }

        return drop;
    }

    /// <summary>Whether the piece in <paramref name="slot"/> fits anywhere; false for an empty place.</summary>
    public bool Fits(int slot) => Tray[slot] is { } piece && piece.Form.FitsSomewhere(Board.Blocks);

    /// <summary>
    /// After the board or the tray was laid from outside (a resumed game): an empty tray is refilled as play would
    /// have done, else the moves are checked.
    /// </summary>
    public void Settle()
    {
        if (Tray.Holding == 0)
        {
            Refill();
        }
        else
        {
            EndIfNoneFits();
        }
    }

    /// <summary>
    /// Checks whether a piece still fits. A <paramref name="freshTray"/> without a fitting piece is first redrawn a
    /// place at a time, up to the bound. An empty tray is not over: its refill is due.
    /// </summary>
    public void CheckMoves(bool freshTray = false)
    {
        MovesEnd = MovesEnd.NotOver;
        if (Tray.Holding == 0)
        {
            return;
        }

        if (freshTray)
        {
            RedrawUntilOneFits();
        }
        else if (!AnyFits())
        {
            MovesEnd = MovesEnd.NoFit;
        }
    }

    /// <summary>The reward of the continue is earned: this game has no other, whatever happens before its cross clears, which is owed from now on.</summary>
    public void SpendContinue()
    {
        IsContinueUsed = true;
        IsCrossOwed = true;
    }

    /// <summary>
    /// The continue: its cross (column and row <see cref="CrossLine"/>) is cleared, the combo ends and play goes on:
    /// an empty tray is refilled, else the moves are checked again. Returns the cells it emptied.
    /// </summary>
    public ulong Continue()
    {
        IsContinueUsed = true;
        IsCrossOwed = false;
        var cleared = Board.Blocks & CrossCells;
        Board.Clear(cleared);
        Scores.EndCombo();
        MovesEnd = MovesEnd.NotOver;
        Settle();
        return cleared;
    }

    /// <summary>
    /// Deals from <paramref name="table"/> from now on: with <paramref name="applyNow"/> at once, in the tier of the
    /// score; else from the next change of tier.
    /// </summary>
    public void UseTable(TierTable table, bool applyNow)
    {
        Dealer.UseTable(table);
        if (applyNow)
        {
            Dealer.Reapply(Score);
        }
    }

    /// <summary>The game as a save keeps it: the score, the tray's places with their colours, the continue and the board (less an owed cross).</summary>
    public SavedPosition Save()
    {
        var saved = new SavedPosition { Score = Score, ContinueUsed = IsContinueUsed, BoardKept = true, Blocks = SavedBlocks };
        for (var slot = 0; slot < Tray.Size; slot++)
        {
            saved.Pieces[slot] = Tray[slot];
            saved.Places[slot] = Tray[slot] is null ? SavedPosition.Place.Used : SavedPosition.Place.Holding;
            saved.Colours[slot] = Tray.LastColourAt(slot);
        }

        for (var cell = 0; cell < BoardBits.CellCount; cell++)
        {
            saved.CellColours[cell] = Board.LastColourAt(cell % BoardBits.Side, cell / BoardBits.Side);
        }

        return saved;
    }

    /// <summary>
    /// Resumes <paramref name="saved"/> over the game just started: its places (one not kept keeps the piece dealt),
    /// its board, its score (else the score it started from) and its continue; then <see cref="Settle"/>.
    /// </summary>
    public void Resume(SavedPosition saved)
    {
        ArgumentNullException.ThrowIfNull(saved);
        for (var slot = 0; slot < Tray.Size; slot++)
        {
            if (saved.Places[slot] == SavedPosition.Place.Used)
            {
                Tray.Take(slot);
            }
            else if (saved.Places[slot] == SavedPosition.Place.Holding && saved.Pieces[slot] is { } piece)
            {
                Tray.Put(slot, piece);
            }
        }

        if (saved.BoardKept)
        {
            Board.Lay(saved.Blocks, saved.CellColours);
        }

        Scores.Resume(saved.Score ?? Score);
        IsContinueUsed = saved.ContinueUsed;
        IsCrossOwed = false;
        MovesEnd = MovesEnd.NotOver;
        Settle();
    }

    /// <summary>The tier of the score, then three new pieces; a tray of which none fits is redrawn a place at a time, up to the bound.</summary>
    private void Refill()
    {
        Dealer.SelectTier(Score);
        for (var slot = 0; slot < Tray.Size; slot++)
        {
            Tray.Put(slot, Dealer.Deal());
        }

        RedrawUntilOneFits();
    }

    private void RedrawUntilOneFits()
    {
        for (var redraws = 0; !AnyFits(); redraws++)
        {
            if (redraws == MaxFreshTrayRedraws)
            {
                MovesEnd = MovesEnd.RedrawBound;
                return;
            }

            Tray.Put(Dealer.PickSlot(Tray.Size), Dealer.Deal());
        }
    }

    private void EndIfNoneFits()
    {
        if (!AnyFits())
        {
            MovesEnd = MovesEnd.NoFit;
        }
    }

    private bool AnyFits()
    {
        for (var slot = 0; slot < Tray.Size; slot++)
        {
            if (Fits(slot))
            {
                return true;
            }
        }

        return false;
    }
}
