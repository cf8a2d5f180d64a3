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
        // A daily game is asked for by name, so it is played at once, lessons or not.
        var daily = Runtime.Services.TryGet<GameSettings>() is { Daily: not null };
        var next = daily || Store.HasKey("tutorial") ? Scenes.Game : Scenes.Tut;
        ScenesManager.In(Runtime)!.SceneLoad(next);
    }
}
