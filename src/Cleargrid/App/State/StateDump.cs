using Cleargrid.Engine.Core;
using Cleargrid.Engine.Serialization;

namespace Cleargrid.App.State;

/// <summary>Collects the running scene's state and writes it as one JSON object.</summary>
public static class StateDump
{
    public static GameState Capture(Runtime runtime)
    {
        var state = new GameState { scene = runtime.SceneName };
        if (Global.Existing is { } global)
        {
            state.waitForEffect = global.waitForEffect;
        }

        foreach (var reporter in runtime.FindAll<IStateReporter>())
        {
            reporter.Report(state);
        }

        return state;
    }

    public static string ToJson(Runtime runtime) => Json.Write(Capture(runtime));

    /// <summary>Writes the state to <paramref name="path"/>, creating its folder; the file appears whole or not at all.</summary>
    public static void WriteTo(Runtime runtime, string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        var temporary = full + ".tmp";
        File.WriteAllText(temporary, ToJson(runtime));
        File.Move(temporary, full, overwrite: true);
    }
}
