using System.Numerics;
using Cleargrid.Art;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;

namespace Cleargrid.Presentation;

/// <summary>
/// Lays out the continue offer in the looks of the result popup: a dim veil that catches every press and a card
/// with the offer and its two buttons, "continue-watch" and "continue-close". The root starts hidden; the
/// game controller shows and hides it.
/// </summary>
public static class PopupContinueBuilder
{
    public const string RootName = "popup-continue";

    public const string WatchName = "continue-watch";

    public const string CloseName = "continue-close";

    public const string Title = "Out of moves";

    public static readonly ButtonLook Secondary = new(Rgba.FromHex("#2C4583"), Rgba.FromHex("#1A2C5C"), Palette.Text, 54f);

    private static readonly Rgba s_cardEdge = Rgba.FromHex("#2C4583");
    private static readonly Rgba s_card = Rgba.FromHex("#14264F");

    /// <summary>Builds the popup under <paramref name="canvas"/>; the buttons call <paramref name="onWatch"/> and <paramref name="onClose"/>.</summary>
    public static Node Build(Node canvas, SpriteArt art, Action? onWatch, Action? onClose)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(art);
        var root = SceneKit.Element(canvas, RootName, Vector2.Zero, new Vector2(CanvasSpace.ReferenceWidth, CanvasSpace.ReferenceHeight) * 1.2f);
        root.Active = false;
        var veil = root.Add<UiImage>();
        veil.Sprite = art.White;
        veil.Color = Palette.Overlay;
        veil.BlocksTouch = true;

        var card = root.CreateChild("card");
        card.LocalPosition = new Vector3(0f, 40f, 0f);
        var pop = card.Add<PopIn>();
        pop.From = 0.86f;
        pop.Seconds = 0.35f;
        SceneKit.Image(card, "card-shadow", art.Panel, Palette.Shadow.WithAlpha(0.55f), new Vector2(0f, -18f), new Vector2(884f, 820f));
        SceneKit.Image(card, "card-edge", art.Panel, s_cardEdge, Vector2.Zero, new Vector2(880f, 820f));
        SceneKit.Image(card, "card-face", art.Panel, s_card, Vector2.Zero, new Vector2(860f, 800f));
        SceneKit.Label(card, "title", Title, 84f, Palette.Text, new Vector2(0f, 300f), new Vector2(800f, 110f));
        SceneKit.Label(card, "offer", "Watch an ad and a cross", 50f, Palette.TextMuted, new Vector2(0f, 170f), new Vector2(800f, 70f));
        SceneKit.Label(card, "offer-2", "clears through the board", 50f, Palette.TextMuted, new Vector2(0f, 105f), new Vector2(800f, 70f));

        Button.Build(card, WatchName, "Watch an ad to continue", new Vector2(0f, -80f), new Vector2(720f, 140f), art, ButtonLook.Primary with { FontSize = 52f }, onWatch);
        Button.Build(card, CloseName, "No thanks", new Vector2(0f, -270f), new Vector2(520f, 120f), art, Secondary, onClose);
        return root;
    }
}
