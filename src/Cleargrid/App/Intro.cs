using Cleargrid.Engine.Objects;
using Cleargrid.Platform;

namespace Cleargrid.App;

/// <summary>The first scene's only behaviour: starts the run-wide services, then sends the player to the tutorial or the game.</summary>
public sealed class Intro : Behavior
{
    protected override void OnBegin()
    {
        Runtime.Services.Get<IAnalytics>().Initialize();
        _ = StaticGlobal.In(Runtime);
        var next = Store.HasKey("tutorial") ? Scenes.Game : Scenes.Tut;
        ScenesManager.In(Runtime)!.SceneLoad(next);
    }
}
