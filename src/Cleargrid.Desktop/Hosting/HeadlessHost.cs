using Cleargrid.App;
using Cleargrid.App.Automation;

namespace Cleargrid.Desktop.Hosting;

/// <summary>Runs frames as fast as they go, each one a fixed 1/60 s of game time, with nothing drawn.</summary>
internal sealed class HeadlessHost : IScriptHost
{
    public static int Run(GameSession session)
    {
        while (session.BeforeFrame(stopWhenScriptEnds: true))
        {
            session.Runtime.Step(GameApp.FixedFrameTime);
        }

        return session.Finish();
    }

    public bool SaveScreenshot(string path) => false;
}
