using Cleargrid.Engine.Objects;
using Cleargrid.Platform;
using Cleargrid.Shared;

namespace Cleargrid.SceneBuilders;

/// <summary>The first scene's only behaviour: starts the analytics, then sends the player to the tutorial or the game.</summary>
public sealed class Intro : Behavior
{
    protected override void OnBegin()
    {
        Runtime.Services.Get<IAnalytics>().Initialize();
        var next = Store.HasKey("tutorial") ? Scenes.Game : Scenes.Tut;
        ScenesManager.In(Runtime)!.SceneLoad(next);
    }
}
