using System.Numerics;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Graphics;

namespace Cleargrid.SceneBuilders;

/// <summary>The game scene; the board and the tray come later, for now it names itself.</summary>
public static class GameScene
{
    public static void Build(Runtime runtime)
    {
        var canvas = SceneKit.Canvas(runtime);
        SceneKit.Label(canvas, "title", "Cleargrid", 120f, Rgba.White, new Vector2(0f, 200f), new Vector2(1000f, 160f));
    }
}
