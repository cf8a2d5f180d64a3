using Cleargrid.Engine.Core;
using Cleargrid.Pieces;
using Cleargrid.Shared;

namespace Cleargrid.SceneBuilders;

/// <summary>The first scene: nothing to see, it routes at once.</summary>
public static class IntroScene
{
    public static void Build(Runtime runtime)
    {
        // The loader lives beside the shared flags, so that its one fetch of the run outlives every scene. Made with
        // the first scene, it starts the fetch in the run's first frame, so a run of a single frame has it too.
        var shared = StaticGlobal.In(runtime)!;
        if (shared.Node.Get<TierTableLoader>() is null)
        {
            shared.Node.Add<TierTableLoader>();
        }

        runtime.CreateNode("Intro").Add<Intro>();
    }
}
