using Cleargrid.Engine.Objects;
using Cleargrid.Pieces;
using Cleargrid.Platform;
using Cleargrid.Shared;

namespace Cleargrid.SceneBuilders;

/// <summary>The first scene's only behaviour: starts the run-wide services, then sends the player to the tutorial or the game.</summary>
public sealed class Intro : Behavior
{
    protected override void OnBegin()
    {
        Runtime.Services.Get<IAnalytics>().Initialize();

        // The loader lives beside the shared flags, so that its one fetch of the run outlives every scene.
        var shared = StaticGlobal.In(Runtime)!;
        if (shared.Node.Get<TierTableLoader>() is null)
        {
            shared.Node.Add<TierTableLoader>();
        }

        var next = Store.HasKey("tutorial") ? Scenes.Game : Scenes.Tut;
        ScenesManager.In(Runtime)!.SceneLoad(next);
    }
}
