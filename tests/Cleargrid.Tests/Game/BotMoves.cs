using System.Globalization;
using Cleargrid.Game;
using Cleargrid.Lab.Play;

namespace Cleargrid.Tests.Game;

/// <summary>The lab's greedy bot choosing the next drop on the game scene's own board and tray, as a script drag.</summary>
internal static class BotMoves
{
    private static readonly GreedyBot s_bot = new();

    /// <summary>"drag I COL ROW" for the bot's drop; none while no move is to be made or none fits.</summary>
    public static string? Next(GameManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        if (!manager.isPlaying || manager.IsMovesOver)
        {
            return null;
        }

        var cells = 0UL;
        var slots = manager.table!.listSlots;
        for (var i = 0; i < slots.Count; i++)
        {
            cells |= slots[i].IsHasBlock() ? 1UL << i : 0UL;
        }

        Span<TrayShape?> tray = stackalloc TrayShape?[GameManager.TraySize];
        for (var p = 0; p < tray.Length; p++)
        {
            tray[p] = manager.listDrags[p].shape?.map is { } map ? TrayShape.Of(map) : null;
        }

        return s_bot.Choose(cells, tray) is { } drop
            ? string.Create(CultureInfo.InvariantCulture, $"drag {drop.Piece} {drop.Column} {drop.Row}")
            : null;
    }
}
