using System.Numerics;
using Cleargrid.Art;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;

namespace Cleargrid.Presentation;

/// <summary>
/// Lays out the continue offer in the looks of the result popup: a veil that catches every press and a card with
/// the offer and its two buttons, "continue-watch" and "continue-close". The veil dims everything but the board,
/// and the card stands in the tray's place, so that the marked cross on the board shows what the offer buys.
/// The root starts hidden; the game controller shows and hides it. Enter watches, Esc says no thanks.
/// </summary>
public static class PopupContinueBuilder
{
    public const string RootName = "popup-continue";

    public const string WatchName = "continue-watch";

    public const string CloseName = "continue-close";

    public const string Title = "Out of moves";

    public const string Offer = "An ad clears the marked cross";

    /// <summary>The card's centre, in the popup canvas's units, upright: over the tray, below the board.</summary>
    public static readonly Vector2 CardCentre = new(0f, -650f);

    public const float CardHeight = 490f;

    public static readonly ButtonLook Secondary = new(Rgba.FromHex("#2C4583"), Rgba.FromHex("#1A2C5C"), Palette.Text, 54f);

    /// <summary>The dim panes are named this and their index, in the order of <see cref="Panes"/>.</summary>
    public const string DimName = "dim";

    /// <summary>The node that places the card (its scale pops on the card itself).</summary>
    public const string SpotName = "card-spot";

    /// <summary>
    /// Builds the popup under <paramref name="canvas"/>, its veil open over the square board of side
    /// <paramref name="boardSide"/> at <paramref name="boardCentre"/>; the buttons call <paramref name="onWatch"/> and <paramref name="onClose"/>.
    /// </summary>
    public static Node Build(Node canvas, SpriteArt art, Vector2 boardCentre, float boardSide, Action? onWatch, Action? onClose)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(art);
        var root = PopupCard.Veil(canvas, RootName, art, blocksTouch: true);

        // The root's veil only catches presses; its dim is four panes round the board.
        root.Require<UiImage>().Color = Rgba.White.WithAlpha(0f);
        var hole = Panes(boardCentre, boardSide);
        for (var i = 0; i < hole.Length; i++)
        {
            SceneKit.Image(root, DimName + i, art.White, Palette.Overlay, hole[i].Centre, hole[i].Size);
        }

        var spot = root.CreateChild(SpotName);
        spot.LocalPosition = new Vector3(CardCentre, 0f);
        var card = PopupCard.Build(spot, art, CardHeight, Title, titleSize: 72f, lift: 0f);
        SceneKit.Label(card, "offer", Offer, 46f, Palette.TextMuted, new Vector2(0f, 62f), new Vector2(820f, 60f));

        var keys = root.Add<PopupKeys>();
        keys.mainButton = Button.Build(card, WatchName, "Watch an ad to continue", new Vector2(0f, -45f), new Vector2(720f, 120f), art, ButtonLook.Primary with { FontSize = 52f }, onWatch);
        keys.closeButton = Button.Build(card, CloseName, "No thanks", new Vector2(0f, -170f), new Vector2(520f, 100f), art, Secondary with { FontSize = 48f }, onClose);
        return root;
    }

    /// <summary>Four panes that cover the veil's whole square but the board: above, below, left and right of it.</summary>
    public static (Vector2 Centre, Vector2 Size)[] Panes(Vector2 centre, float side)
    {
        var half = CanvasSpace.CoverSize / 2f;
        var top = centre.Y + (side / 2f);
        var bottom = centre.Y - (side / 2f);
        var left = centre.X - (side / 2f);
        var right = centre.X + (side / 2f);
        return
        [
            (new Vector2(0f, (top + half.Y) / 2f), new Vector2(2f * half.X, half.Y - top)),
            (new Vector2(0f, (bottom - half.Y) / 2f), new Vector2(2f * half.X, bottom + half.Y)),
            (new Vector2((left - half.X) / 2f, centre.Y), new Vector2(left + half.X, side)),
            (new Vector2((right + half.X) / 2f, centre.Y), new Vector2(half.X - right, side)),
        ];
    }
}
