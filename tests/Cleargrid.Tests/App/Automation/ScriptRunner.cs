using Cleargrid.App.Automation;
using Cleargrid.Engine.Core;

namespace Cleargrid.Tests.App.Automation;

/// <summary>Plays an automation script on a running engine to its end, a frame at a time, as the program does.</summary>
internal static class ScriptRunner
{
    public static void Play(Runtime runtime, string text, IScriptHost? host = null)
    {
        var player = new ScriptPlayer(ScriptParser.Parse(text, "test"), runtime, host ?? new NoWindow());
        for (var frame = 0; frame < 5000; frame++)
        {
            player.BeforeFrame();
            if (player.IsFinished)
            {
                return;
            }

            runtime.Step(TestRun.Frame);
        }

        throw new TimeoutException($"'{text}' did not finish");
    }

    /// <summary>A host without a window: screenshots are refused.</summary>
    public sealed class NoWindow : IScriptHost
    {
        public bool SaveScreenshot(string path) => false;
    }
}
