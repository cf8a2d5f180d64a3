using Cleargrid.Engine.Randomness;

namespace Cleargrid.Rules;

/// <summary>
/// One game's rules: the board, the tray and its dealer, the score, the combo and the best, and the end of moves.
/// A drop places a tray piece, scores a point a block, clears what it completes with the bonus of its lines and
/// the combo, refills an empty tray from the tier of the score and checks whether a piece still fits. It uses no
/// engine, scene or drawing; its one dependency, the random source, is a plain class. Reused from game to game.
/// </summary>
public sealed class GameModel
{
    /// <summary>A fresh tray without a fitting piece is redrawn at most this often, one random place at a time.</summary>
    public const int MaxFreshTrayRedraws = 100;

    public GameModel(IRandomSource random, TierTable table, int colourCount)
    {
        Dealer = new Dealer(random, table, colourCount);
    }

    public BlockBoard Board { get; } = new();

    public Tray Tray { get; } = new();

    public Dealer Dealer { get; }

    public int Score { get; private set; }

    public int Best { get; private set; }

    /// <summary>Clearing placements in a row.</summary>
    public int Combo { get; private set; }

    public MovesEnd MovesEnd { get; private set; }

    public bool IsMovesOver => MovesEnd != MovesEnd.NotOver;

    /// <summary>
    /// A new game: an empty board, score 0 (the best kept), the tier of score 0 and a tray of three. The tray of a new
    /// game is not checked: on an empty board every piece fits.
    /// </summary>
    public void Start()
    {
        Board.Clear(Board.Blocks);
        Tray.Empty();
        Score = 0;
        Combo = 0;
        MovesEnd = MovesEnd.NotOver;
        Dealer.Reset();
        Dealer.SelectTier(Score);
        for (var slot = 0; slot < Tray.Size; slot++)
        {
            Tray.Put(slot, Dealer.Deal());
        }
    }

    /// <summary>Sets the best score, as a stored one is read.</summary>
    public void KeepBest(int best) => Best = best;

    /// <summary>Drops the piece of <paramref name="slot"/> with its map's top-left cell on (<paramref name="column"/>, <paramref name="row"/>).</summary>
    public DropResult Drop(int slot, int column, int row)
    {
        if (IsMovesOver || (uint)slot >= Tray.Size || Tray[slot] is not { } piece)
        {
            return DropResult.Refused;
        }

        var cells = piece.Form.At(column, row);
        if (cells == 0 || !Board.Fits(cells))
        {
            return DropResult.Refused;
        }

        Board.Place(cells, piece.Colour);
        Tray.Take(slot);
        var points = piece.Form.Blocks;
        var lines = Board.CompletedLines(out var cleared);
        if (lines > 0)
        {
            points += ClearPoints.WithCombo(ClearPoints.Bonus(lines), Combo);
            Board.Clear(cleared);
            Combo++;
        }
        else
        {
            Combo = 0;
        }

        Score += points;
        Best = Math.Max(Best, Score);
        if (Tray.Holding == 0)
        {
            Refill();
        }
        else
        {
            CheckMoves();
        }

        return new DropResult(true, lines, cleared, points);
    }

    /// <summary>Whether the piece in <paramref name="slot"/> fits anywhere; false for an empty place.</summary>
    public bool Fits(int slot) => Tray[slot] is { } piece && piece.Form.FitsSomewhere(Board.Blocks);

    /// <summary>The tier of the score, then three new pieces; a tray of which none fits is redrawn a place at a time, up to the bound.</summary>
    private void Refill()
    {
        Dealer.SelectTier(Score);
        for (var slot = 0; slot < Tray.Size; slot++)
        {
            Tray.Put(slot, Dealer.Deal());
        }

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

    private void CheckMoves()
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
