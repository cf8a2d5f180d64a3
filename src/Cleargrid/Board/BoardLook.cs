using Cleargrid.Engine.Animation;
using Cleargrid.Engine.Randomness;

namespace Cleargrid.Board;

/// <summary>The board's own animations: the opening growth and the grey-out at the end of the moves.</summary>
public static class BoardLook
{
    public const float GrayDuration = 0.5f;

    public const float GrayMaxDelay = 1f;

    public const float AppearDuration = 0.5f;

    public const float AppearBandDelay = 0.1f;

    /// <summary>Each cell's block turns grey after its own random delay, one draw per cell in list order.</summary>
    public static void Gray(Table board, IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(random);
        foreach (var slot in board.listSlots)
        {
            var delay = random.Range(0f, GrayMaxDelay);
            slot.BlockImage.MaterialTo(Slot.GrayscaleProperty, 1f, GrayDuration).WithDelay(delay);
        }
    }

    /// <summary>Takes the grey-out back (a continue): every block shows its colour again.</summary>
    public static void Ungray(Table board)
    {
        ArgumentNullException.ThrowIfNull(board);
        foreach (var slot in board.listSlots)
        {
            board.Runtime.Tweens.KillAll(slot.BlockImage);
            slot.BlockImage.MaterialTo(Slot.GrayscaleProperty, 0f, GrayDuration);
        }
    }

    /// <summary>The board grows in from its bottom-left corner, one L-shaped band (part of a row, then part of a column) per 0.1 s.</summary>
    public static void Appear(Table board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var delay = 0f;
        var bottom = board.sizeY - 1;
        for (var s = 0; s < board.sizeX; s++)
        {
            for (var x = 0; x <= s; x++)
            {
                Grow(board.GetSlot(x, bottom - s), delay);
            }

            for (var y = bottom; y >= bottom - s; y--)
            {
                Grow(board.GetSlot(s, y), delay);
            }

            delay += AppearBandDelay;
        }
    }

    private static void Grow(Slot slot, float delay)
    {
        slot.Node.ScaleTo(0f, 0f);
        slot.Node.ScaleTo(1f, AppearDuration).WithDelay(delay);
    }
}
