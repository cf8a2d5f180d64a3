using System.Numerics;
using Cleargrid.Art;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;

namespace Cleargrid.Presentation;

/// <summary>
/// Lays out the continue offer in the looks of the result popup: a dim veil that catches every press and a card
/// with the offer and its two buttons, "continue-watch" and "continue-close". The root starts hidden; the
/// game controller shows and hides it. Enter watches, Esc says no thanks.
/// </summary>
public static class PopupContinueBuilder
{
    public const string RootName = "popup-continue";

    public const string WatchName = "continue-watch";

    public const string CloseName = "continue-close";

    public const string Title = "Out of moves";

    public static readonly ButtonLook Secondary = new(Rgba.FromHex("#2C4583"), Rgba.FromHex("#1A2C5C"), Palette.Text, 54f);

    /// <summary>Builds the popup under <paramref name="canvas"/>; the buttons call <paramref name="onWatch"/> and <paramref name="onClose"/>.</summary>
    public static Node Build(Node canvas, SpriteArt art, Action? onWatch, Action? onClose)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(art);
        var root = PopupCard.Veil(canvas, RootName, art, blocksTouch: true);
        var card = PopupCard.Build(root, art, 820f, Title);
        SceneKit.Label(card, "offer", "Watch an ad and a cross", 50f, Palette.TextMuted, new Vector2(0f, 170f), new Vector2(800f, 70f));
        SceneKit.Label(card, "offer-2", "clears through the board", 50f, Palette.TextMuted, new Vector2(0f, 105f), new Vector2(800f, 70f));

        var keys = root.Add<PopupKeys>();
        keys.mainButton = Button.Build(card, WatchName, "Watch an ad to continue", new Vector2(0f, -80f), new Vector2(720f, 140f), art, ButtonLook.Primary with { FontSize = 52f }, onWatch);
        keys.closeButton = Button.Build(card, CloseName, "No thanks", new Vector2(0f, -270f), new Vector2(520f, 120f), art, Secondary, onClose);
        return root;
    }
}
