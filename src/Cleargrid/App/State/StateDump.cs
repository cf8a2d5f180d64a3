using System.Text;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Serialization;
using Cleargrid.Engine.Storage;
using Cleargrid.Game;
using Cleargrid.Presentation;
using Cleargrid.Records;
using Cleargrid.Shared;

namespace Cleargrid.App.State;

/// <summary>Collects the running scene's state and writes it as one JSON object.</summary>
public static class StateDump
{
    public static GameState Capture(Runtime runtime)
    {
        var state = new GameState { scene = runtime.SceneName };
        if (Global.ExistingIn(runtime) is { } global)
        {
            state.waitForEffect = global.waitForEffect;
        }

        if (runtime.FindFirst<GameManager>() is { } game)
        {
            GameReport.Fill(state, game);
        }

        if (runtime.FindFirst<Tutorial.Tutorial>() is { } tutorial)
        {
            TutorialReport.Fill(state, tutorial);
        }

        if (runtime.FindFirst<SettingsPanel>() is { } panel)
        {
            state.panel = panel.IsOpen ? "settings" : runtime.FindFirst<StatsPanel>() is { IsOpen: true } ? "stats" : "none";
        }

        if (runtime.Services.TryGet<StatsBook>()?.Stats is { } stats)
        {
            state.stats = new StatsState(stats.games, stats.AverageScore, stats.bestScore, stats.bestCombo, stats.linesCleared, stats.continuesUsed, [.. stats.recent]);
        }

        state.daily = runtime.FindFirst<GameManager>()?.daily is { } date ? DailyBook.DateText(date) : null;

        ReportSettings(state, runtime);

        return state;
    }

    /// <summary>The player's settings, in scenes that have a sound manager.</summary>
    private static void ReportSettings(GameState state, Runtime runtime)
    {
        if (runtime.FindFirst<SoundManager>() is not { } sound)
        {
            return;
        }

        state.settings = new Dictionary<string, bool>
        {
            ["sound"] = sound.IsOnSound(),
            ["music"] = sound.IsOnMusic(),
            ["vibration"] = sound.IsOnVibration(),
            ["patterns"] = runtime.FindFirst<BlockPatterns>()?.IsOn ?? false,
        };
    }

    public static string ToJson(Runtime runtime) => Json.Write(Capture(runtime));

    /// <summary>
    /// Writes the state to <paramref name="path"/>, a regular file (new or replaced) outside the data folder, in a
    /// folder that must exist; the file appears whole or not at all. Returns null, or why it could not be written.
    /// </summary>
    public static string? TryWriteTo(Runtime runtime, string path) =>
        OutputPath.Write(path, runtime.Services.TryGet<GameSettings>()?.DataFolder, Encoding.UTF8.GetBytes(ToJson(runtime)));
}
