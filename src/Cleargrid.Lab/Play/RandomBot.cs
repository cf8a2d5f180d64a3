using Cleargrid.Engine.Randomness;
using Cleargrid.Rules;

namespace Cleargrid.Lab.Play;

/// <summary>Picks one of all fitting drops at random, from a source of its own so that the game's draws stay the game's.</summary>
public sealed class RandomBot(IRandomSource random) : ILabBot
{
    private readonly List<LabMove> _fitting = [];

    public LabMove? Choose(ulong board, ReadOnlySpan<TrayShape?> tray)
    {
        _fitting.Clear();
        for (var piece = 0; piece < tray.Length; piece++)
        {
            if (tray[piece] is not { } shape)
            {
                continue;
            }

            for (var row = 0; row + shape.Height <= BoardBits.Side; row++)
            {
                for (var column = 0; column + shape.Width <= BoardBits.Side; column++)
                {
                    if ((board & shape.At(column, row)) == 0)
                    {
                        _fitting.Add(new LabMove(piece, column, row));
                    }
                }
            }
        }

        return _fitting.Count == 0 ? null : _fitting[random.Range(0, _fitting.Count)];
    }
}
