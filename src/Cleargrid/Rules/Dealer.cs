using Cleargrid.Engine.Randomness;

namespace Cleargrid.Rules;

/// <summary>
/// Deals pieces from the game's random source: a shape type by the weights of the tier applied, a colour and an
/// orientation, always four draws in that order (draw, colour, turn, flip), so a seed deals the same game.
/// </summary>
public sealed class Dealer
{
    public const int NoTier = -1;

    private readonly IRandomSource _random;
    private readonly int _colours;
    private readonly int[] _weights = new int[ShapeCatalogue.TypeCount];
    private TierTable _table;

    /// <param name="colourCount">How many block colours a piece is dealt from.</param>
    public Dealer(IRandomSource random, TierTable table, int colourCount)
    {
        _random = random ?? throw new ArgumentNullException(nameof(random));
        _table = table ?? throw new ArgumentNullException(nameof(table));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(colourCount);
        _colours = colourCount;
        Reset();
    }

    /// <summary>The tier applied, <see cref="NoTier"/> before the first selection.</summary>
    public int Tier { get; private set; }

    /// <summary>The exclusive bound of the weighted draw: the weights' sum when the tier was applied.</summary>
    public int Total { get; private set; }

    /// <summary>Draws that ran past the weights and were dealt from the catalogue's own weights instead.</summary>
    public int FallbackDraws { get; private set; }

    /// <summary>Back to the catalogue's weights with no tier applied, as a new game starts.</summary>
    public void Reset()
    {
        for (var k = 0; k < _weights.Length; k++)
        {
            _weights[k] = ShapeCatalogue.Weights[k];
        }

        Total = ShapeCatalogue.WeightTotal;
        Tier = NoTier;
        FallbackDraws = 0;
    }

    /// <summary>Deals from <paramref name="table"/> from the next change of tier on (see <see cref="Reapply"/>).</summary>
    public void UseTable(TierTable table) => _table = table ?? throw new ArgumentNullException(nameof(table));

    /// <summary>Applies the tier of <paramref name="score"/> afresh, even when it is the one applied: its weights may be new.</summary>
    public void Reapply(int score)
    {
        Tier = NoTier;
        SelectTier(score);
    }

    /// <summary>Applies the tier of <paramref name="score"/>; true when it is not the one applied before.</summary>
    public bool SelectTier(int score)
    {
        var tier = _table.TierOf(score);
        if (tier == Tier)
        {
            return false;
        }

        Tier = tier;
        var weights = _table.WeightsOf(tier);
        var sum = 0;
        for (var k = 0; k < _weights.Length; k++)
        {
            _weights[k] = weights[k];
            sum += weights[k];
        }

        // A tier of no weight at all leaves the bound as it was, so the draw falls back rather than failing.
        if (sum > 0)
        {
            Total = sum;
        }

        return true;
    }

    /// <summary>The next piece.</summary>
    public TrayPiece Deal()
    {
        if (!TryPick(_weights, Total, out var type))
        {
            FallbackDraws++;
            TryPick(ShapeCatalogue.Weights, ShapeCatalogue.WeightTotal, out type);
        }

        var colour = _random.Range(0, _colours);
        var turn = _random.Range(0, 2) == 0;
        var flip = _random.Range(0, 2) == 0;
        return new TrayPiece(ShapeCatalogue.Form(type, turn, flip), colour);
    }

    /// <summary>
    /// A piece of <paramref name="type"/> as <paramref name="turn"/> and <paramref name="flip"/> say, in a drawn colour.
    /// The turn and the flip are drawn all the same, so the source moves on as after a dealt piece.
    /// </summary>
    public TrayPiece Deal(int type, bool turn, bool flip)
    {
        var colour = _random.Range(0, _colours);
        _random.Range(0, 2);
        _random.Range(0, 2);
        return new TrayPiece(ShapeCatalogue.Form(type, turn, flip), colour);
    }

    /// <summary>A slot of the tray, for a fresh tray's redraw.</summary>
    public int PickSlot(int slots) => _random.Range(0, slots);

    /// <summary>
    /// Draws r in [0, <paramref name="total"/>) and walks the weights: entry i is chosen when r falls in [sum of the
    /// weights before i, that sum + weight i), so a weight of 0 is never chosen. False when r runs past them, or when
    /// the total leaves nothing to draw from (no draw is made then).
    /// </summary>
    private bool TryPick(ReadOnlySpan<int> weights, int total, out int index)
    {
        index = -1;
        if (total <= 0)
        {
            return false;
        }

        var r = _random.Range(0, total);
        for (var i = 0; i < weights.Length; i++)
        {
            if (r < weights[i])
            {
                index = i;
                return true;
            }

            r -= weights[i];
        }

        return false;
    }
}
