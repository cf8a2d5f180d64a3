using System.Numerics;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Graphics;

namespace Cleargrid.SceneBuilders;

/// <summary>The tutorial scene; its lessons come later, for now it names itself.</summary>
public static class TutorialScene
{
    public static void Build(Runtime runtime)
    {
        var canvas = SceneKit.Canvas(runtime);
        SceneKit.Label(canvas, "title", "Cleargrid", 120f, Rgba.White, new Vector2(0f, 200f), new Vector2(1000f, 160f));
        SceneKit.Label(canvas, "subtitle", "Tutorial", 64f, Rgba.FromHex("#9FB3D1"), new Vector2(0f, 40f), new Vector2(1000f, 100f));
    }
}
