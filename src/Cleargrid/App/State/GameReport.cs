/*
 * Copies a running game's values into the state that StateDump.Capture is filling. It only reads
 * the game. A board or advertisement source that is absent leaves its field null, which
 * GameState's attributes keep out of the JSON.
 */
using Cleargrid.Game;
using Cleargrid.Platform.Advertising;
using Cleargrid.Presentation;

namespace Cleargrid.App.State;

/// <summary>What a running game adds to a <see cref="GameState"/>: score, board, tray and popups.</summary>
public static class GameReport
{
    public static void Fill(GameState state, GameManager game)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(game);
        state.score = game.Score;
        state.highScore = game.HighScore;
        state.comboCount = game.comboCount;
        state.isPlaying = game.isPlaying;
        state.tier = game.currentDiffult;
        // A board of 8 by 8 is described only once all 64 slots are listed; until then the field
        // stays null.
        if (game.table is { } table && table.listSlots.Count == table.sizeX * table.sizeY)
        {
            state.board = table.DescribeRows();
        }

        state.tray = [.. game.listDrags.Select(TrayPieceState.Of)];
        // The patterns turn a missing popup into false, so all three keys are present.
        state.popups = new Dictionary<string, bool>
        {
            ["continue"] = game.popupContinue is { ActiveInTree: true },
            ["gameOver"] = game.popupGameOver is { IsShown: true },
            ["restart"] = game.Runtime.FindFirst<SettingsPanel>() is { IsAskingRestart: true },
        };
        if (game.adsDemoScript is { } ads)
        {
            state.ad = ads.Showing switch
            {
                AdFormat.Interstitial => "interstitial",
                AdFormat.Rewarded => "rewarded",
                _ => "none",
            };
        }
    }
}
