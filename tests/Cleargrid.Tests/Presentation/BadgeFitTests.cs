/*
 * A badge with a label inside is built in a bare runtime, the label's text is changed, and the
 * badge's width is read back. BadgeFit.Follow ties the two together in Build, so tests just set
 * Text and look at the rectangle. One test installs MeasuringRenderer to supply text widths; the
 * other sets no renderer and expects the widths of TextEstimate.
 */
using System.Numerics;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.UI;
using Cleargrid.Presentation;

namespace Cleargrid.Tests.Presentation;

public sealed class BadgeFitTests : IDisposable
{
    /// <summary>
    /// Distance from the badge's left edge to where the text starts; Trail is the margin after the
    /// text's end.
    /// </summary>
    private const float Lead = 100f;
    private const float Trail = 30f;

    private readonly TestRun _run = new((store, log) => new Runtime(store, new SeededRandom(5), log));

    public void Dispose() => _run.Dispose();

    /// <summary>The badge ends a margin after its text, whatever the text's length, and keeps its left edge.</summary>
    [Theory]
    [InlineData("0")]
    [InlineData("296")]
    [InlineData("12345")]
    [InlineData("999999")]
    public void The_badge_is_as_wide_as_its_text_in_the_renderers_measure(string text)
    {
        // Set before Build, so the badge is measured by this renderer from its first fit on.
        _run.Runtime.Renderer = new MeasuringRenderer();
        var (badge, label) = Build();

        label.Text = text;

        var rect = badge.Node.Require<UiRect>();
        // No frame is stepped between setting the text and reading the width, so the fit must
        // happen at once. For "296" at font size 58 this is 100 + 3 × 0.5 × 58 + 30 = 217.
        Assert.Equal(Lead + (text.Length * MeasuringRenderer.Advance * label.FontSize) + Trail, rect.Width, 3);
        Assert.Equal(-400f, badge.Node.LocalPosition.X);
        // The rectangle starts at the node's own position, so with the position unchanged a wider
        // badge grows to the right.
        Assert.Equal(0f, rect.Min.X);

        // The text runs from the lead to the margin, so nothing of it stands outside the badge.
        var textRect = label.Node.Require<UiRect>();
        Assert.Equal(Lead, label.Node.LocalPosition.X);
        Assert.Equal(rect.Width - Trail, label.Node.LocalPosition.X + textRect.Max.X, 3);
    }

    [Fact]
    public void The_badge_follows_its_text_as_it_counts_and_stops_following_when_destroyed()
    {
        var (badge, label) = Build();
        var rect = badge.Node.Require<UiRect>();
        var widths = new List<float>();
        foreach (var shown in new[] { "98", "99", "100", "1000" })
        {
            label.Text = shown;
            widths.Add(rect.Width);
        }

        // "98" and "99" must be equally wide, so that the badge does not jitter while counting; it
        // grows with the number of digits.
        Assert.Equal(widths[0], widths[1]);
        Assert.True(widths[2] > widths[1] && widths[3] > widths[2], $"the badge did not grow with its number: {string.Join(", ", widths)}");
        Assert.Equal(Lead + TextEstimate.Width("1000", label.FontSize) + Trail, widths[3], 3);

        // Destroys the component and leaves badge and label in place, so a width that still
        // changed would mean a subscription left behind.
        badge.Node.Require<BadgeFit>().Destroy();
        label.Text = "1";
        Assert.Equal(widths[3], rect.Width);
    }

    private (UiImage Badge, UiLabel Label) Build()
    {
        var canvas = SceneKit.Canvas(_run.Runtime);
        var badge = SceneKit.Image(canvas, "best", null, Rgba.White, new Vector2(-400f, 800f), new Vector2(300f, 96f));
        var label = SceneKit.Label(badge.Node, "best-score", "0", 58f, Rgba.White, Vector2.Zero, new Vector2(190f, 80f));
        // The 300 units given to the image are a starting size; the tests expect Follow to replace
        // them.
        badge.Node.Add<BadgeFit>().Follow(label, Lead, Trail);
        return (badge, label);
    }

    /// <summary>Draws nothing; measures every letter a fixed advance, unlike the estimate.</summary>
    private sealed class MeasuringRenderer : IFrameRenderer
    {
        /// <summary>
        /// Has to differ from the estimate, or the test could not tell which of the two measures
        /// was used.
        /// </summary>
        public const float Advance = 0.5f;

        public void Render(Runtime runtime)
        {
        }

        public void Prepare(IEnumerable<Sprite> sprites)
        {
        }

        public float TextWidth(string text, float fontSize) => text.Length * Advance * fontSize;
    }
}
