namespace Cleargrid.Rules;

/// <summary>The three places of the tray, each empty or holding a dealt piece.</summary>
public sealed class Tray
{
    public const int Size = 3;

    private readonly TrayPiece?[] _pieces = new TrayPiece?[Size];
    private readonly int[] _deals = new int[Size];
    private readonly int[] _lastColours = [0, 0, 0];

    /// <summary>Raised with the place whose piece was dealt or taken.</summary>
    public event Action<int>? Changed;

    public TrayPiece? this[int slot] => _pieces[slot];

    /// <summary>How many pieces it holds.</summary>
    public int Holding
    {
        get
        {
            var holding = 0;
            foreach (var piece in _pieces)
            {
                holding += piece is null ? 0 : 1;
            }

            return holding;
        }
    }

    /// <summary>How many pieces have been dealt into <paramref name="slot"/>: a new count is a new piece, even of the same shape.</summary>
    public int DealsAt(int slot) => _deals[slot];

    /// <summary>The colour of the last piece <paramref name="slot"/> held, taken or not (0 before any): the saved game carries it for an empty place too.</summary>
    public int LastColourAt(int slot) => _lastColours[slot];

    public void Put(int slot, TrayPiece piece)
    {
        _pieces[slot] = piece;
        _lastColours[slot] = piece.Colour;
        _deals[slot]++;
        Changed?.Invoke(slot);
    }

    public void Take(int slot)
    {
        _pieces[slot] = null;
        Changed?.Invoke(slot);
    }

    /// <summary>Empty, with its deal counts kept running, so a piece of the next game is new to a watcher too.</summary>
    public void Empty()
    {
        for (var slot = 0; slot < Size; slot++)
        {
            if (_pieces[slot] is not null)
            {
                Take(slot);
            }
        }
    }
}
