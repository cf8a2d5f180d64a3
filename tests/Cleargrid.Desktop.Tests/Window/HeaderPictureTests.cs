using System.Numerics;
using Cleargrid.Art;
using Cleargrid.Board;
using Cleargrid.Desktop.Rendering;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;
using Cleargrid.Game;
using Cleargrid.Presentation;

namespace Cleargrid.Desktop.Tests.Window;

/// <summary>The header of a running game in its pixels: the best score's badge and the rising points beside the score.</summary>
[Collection(WindowCollection.Name)]
public sealed class HeaderPictureTests
{
    public static TheoryData<int, int, int> BadgeCases
    {
        get
        {
            var cases = new TheoryData<int, int, int>();
            foreach (var (width, height) in s_windows)
            {
                foreach (var best in new[] { 0, 296, 12345, 999999 })
                {
                    cases.Add(width, height, best);
                }
            }

            return cases;
        }
    }

    public static TheoryData<int, int, bool> RiseCases
    {
        get
        {
            var cases = new TheoryData<int, int, bool>();
            foreach (var (width, height) in s_windows)
            {
                cases.Add(width, height, true);
                cases.Add(width, height, false);
            }

            return cases;
        }
    }

    private static readonly (int Width, int Height)[] s_windows = [(540, 960), (1920, 1080), (400, 400)];

    /// <summary>The digits of the best score stand inside its badge, with a margin and no wide empty end.</summary>
    [Theory]
    [MemberData(nameof(BadgeCases))]
    public void The_crowns_badge_fits_the_best_score(int width, int height, int best)
    {
        using var rig = OpenGame(width, height, store => store.SetInt(ScoreKeeper.HighScoreKey, best));
        var capture = rig.Capture();
        var fit = rig.Runtime.FindFirst<BadgeFit>()!;
        var label = fit.Node.Children.Select(c => c.Get<UiLabel>()).Single(l => l is not null)!;
        Assert.Equal(best.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);

        // Along the badge's middle, from where the text starts to well past the badge's end: the accent's letters.
        var rect = fit.Node.Require<UiRect>();
        var left = OnScreen(rig.Runtime, fit.Node, new Vector2(fit.Lead - 10f, 0f));
        var right = OnScreen(rig.Runtime, fit.Node, new Vector2(rect.Width, 0f));
        var unit = (right.X - left.X) / (rect.Width - fit.Lead + 10f);
        var (inkLeft, inkRight) = InkAcross(capture, left, right.X + (300f * unit), (int)MathF.Ceiling(20f * unit), Palette.Accent);
        Assert.True(inkRight > inkLeft, "no digits of the best score were found");

        var margin = (right.X - inkRight) / unit;
        Assert.True(margin >= 8f, $"the digits end {margin:0} canvas units before the badge's end: they are cut");
        Assert.True(margin <= fit.Trail + 30f, $"the badge goes on {margin:0} canvas units after its digits");
    }

    /// <summary>At every frame of its rise and while it stays, a floating "+N" keeps clear of the score's digits.</summary>
    [Theory]
    [MemberData(nameof(RiseCases))]
    public void The_rising_points_keep_clear_of_the_score(int width, int height, bool atTopRow)
    {
        using var rig = OpenGame(width, height);
        var runtime = rig.Runtime;
        var manager = runtime.FindFirst<GameManager>()!;
        manager.Model.Scores.Resume(123456);
        manager.Scores.ShowCard();
        rig.Step(40);

        // A line's points rise from its fifth cell; the top row is the one nearest the score. Points of a larger
        // clear rise from the middle, in their larger size.
        var slot = atTopRow ? manager.table!.Node.Children[4].Require<Slot>() : null;
        manager.Scores.Add(1720, slot);
        var score = manager.scoreTxt!;
        UiLabel? points = null;
        var frames = (int)MathF.Ceiling((ScoreKeeper.FloatingTextRiseSeconds + ScoreKeeper.FloatingTextFadeSeconds) * 60f) + 2;
        for (var frame = 0; frame < frames; frame++)
        {
            rig.Step();
            points ??= manager.effTransform!.Children.Select(c => c.Get<UiLabel>()).Single(l => l is { Text: "+1720" });
            var (scoreBox, pointsBox) = BoxesOf(rig, score, points!);
            Assert.False(scoreBox.IsEmpty, "the score's digits were not found");
            Assert.True(!pointsBox.IsEmpty || frame < 3, $"the points were not found at frame {frame}");
            Assert.False(scoreBox.Overlaps(pointsBox), $"at frame {frame} the points {pointsBox} cover the score's digits {scoreBox}");
        }
    }

    private static WindowRig OpenGame(int width, int height, Action<Engine.Storage.IKeyValueStore>? prepare = null)
    {
        var rig = new WindowRig(wholeGame: true);
        rig.Store.SetString("tutorial", "done");
        prepare?.Invoke(rig.Store);
        rig.Open(width, height);
        rig.Step(80);
        return rig;
    }

    private static Vector2 OnScreen(Runtime runtime, Node node, Vector2 local) => runtime.Camera.WorldToScreen(Vector2.Transform(local, node.WorldMatrix));

    /// <summary>The leftmost and rightmost columns, from <paramref name="from"/> to <paramref name="toX"/>, with a pixel near <paramref name="ink"/> within <paramref name="halfHeight"/> rows of its row.</summary>
    private static (int Left, int Right) InkAcross(ScreenCapture capture, Vector2 from, float toX, int halfHeight, Rgba ink)
    {
        var (left, right) = (int.MaxValue, int.MinValue);
        for (var x = Math.Max(0, (int)from.X); x < Math.Min(capture.Width, (int)toX); x++)
        {
            for (var y = Math.Max(0, (int)from.Y - halfHeight); y <= Math.Min(capture.Height - 1, (int)from.Y + halfHeight); y++)
            {
                if (WindowRig.Distance(capture.At(x, y), ink) < 90)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                }
            }
        }

        return (left, right);
    }

    /// <summary>
    /// The pixels that each label adds to this frame, told apart by drawing the frame three times: with the score
    /// alone, with the points alone, and with neither. Everything else on screen is the same in all three.
    /// </summary>
    private static (Box Score, Box Points) BoxesOf(WindowRig rig, UiLabel score, UiLabel points)
    {
        var (scoreAlpha, pointsAlpha) = (score.Alpha, points.Alpha);
        try
        {
            points.Alpha = 0f;
            var scoreOnly = Draw(rig);
            (score.Alpha, points.Alpha) = (0f, pointsAlpha);
            var pointsOnly = Draw(rig);
            points.Alpha = 0f;
            var neither = Draw(rig);
            return (Changed(scoreOnly, neither), Changed(pointsOnly, neither));
        }
        finally
        {
            (score.Alpha, points.Alpha) = (scoreAlpha, pointsAlpha);
        }
    }

    private static ScreenCapture Draw(WindowRig rig)
    {
        rig.Window.Renderer.CaptureNextFrame();
        rig.Window.Renderer.Render(rig.Runtime);
        return rig.Window.Renderer.LastCapture!;
    }

    private static Box Changed(ScreenCapture with, ScreenCapture without)
    {
        var box = Box.Empty;
        for (var y = 0; y < with.Height; y++)
        {
            for (var x = 0; x < with.Width; x++)
            {
                var (a, b) = (with.At(x, y), without.At(x, y));
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 24)
                {
                    box = box.With(x, y);
                }
            }
        }

        return box;
    }

    private readonly record struct Box(int Left, int Top, int Right, int Bottom)
    {
        public static Box Empty { get; } = new(int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);

        public bool IsEmpty => Right < Left;

        public Box With(int x, int y) => new(Math.Min(Left, x), Math.Min(Top, y), Math.Max(Right, x), Math.Max(Bottom, y));

        public bool Overlaps(Box other) => !IsEmpty && !other.IsEmpty && Left <= other.Right && other.Left <= Right && Top <= other.Bottom && other.Top <= Bottom;
    }
}
