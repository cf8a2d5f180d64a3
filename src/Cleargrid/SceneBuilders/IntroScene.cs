using Cleargrid.Engine.Core;

namespace Cleargrid.SceneBuilders;

/// <summary>The first scene: nothing to see, it routes at once.</summary>
public static class IntroScene
{
    public static void Build(Runtime runtime) => runtime.CreateNode("Intro").Add<Intro>();
}
