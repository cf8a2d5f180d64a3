using System.Numerics;
using Cleargrid.Art;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.UI;
using Cleargrid.Presentation;
using Cleargrid.Shared;

namespace Cleargrid.SceneBuilders;

/// <summary>
/// The tutorial scene. Until its lessons exist it welcomes a first-time player and starts the game; it does not
/// write "tutorial", so the lessons will still be shown once they are there.
/// </summary>
public static class TutorialScene
{
    public const string PlayName = "play";

    public static void Build(Runtime runtime)
    {
        var art = runtime.Services.GetOrAdd(() => new SpriteArt());
        var canvas = SceneKit.Canvas(runtime);
        SceneKit.Image(canvas, "background", art.White, Palette.Background, Vector2.Zero, new Vector2(1300f, 2300f));
        SceneKit.Label(canvas, "title", "Cleargrid", 140f, Palette.Text, new Vector2(0f, 360f), new Vector2(1000f, 180f));
        SceneKit.Label(canvas, "how", "Drag the pieces onto the board.", 54f, Palette.TextMuted, new Vector2(0f, 140f), new Vector2(1000f, 80f));
        SceneKit.Label(canvas, "how-2", "Fill a row or a column to clear it.", 54f, Palette.TextMuted, new Vector2(0f, 60f), new Vector2(1000f, 80f));
        for (var i = 0; i < 4; i++)
        {
            SceneKit.Image(canvas, $"block-{i}", art.Block(i * 2), Rgba.White, new Vector2(-180f + (120f * i), -120f), new Vector2(110f, 110f));
        }

        Button.Build(canvas, PlayName, "Play", new Vector2(0f, -400f), new Vector2(520f, 140f), art, ButtonLook.Primary, () => ScenesManager.In(runtime)?.SceneLoad(Scenes.Game));
    }
}
