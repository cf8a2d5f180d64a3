using System.Numerics;
using Cleargrid.Art;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;

namespace Cleargrid.Presentation;

/// <summary>The look the popups share: a dim veil over the whole screen and a rounded card on it that pops in each time it is shown.</summary>
public static class PopupCard
{
    public const float Width = 880f;

    public static readonly Rgba Edge = Rgba.FromHex("#2C4583");

    public static readonly Rgba Face = Rgba.FromHex("#14264F");

    private static readonly Vector2 s_questionButtonSize = new(370f, 130f);

    private const float QuestionButtonsApart = 205f;

    /// <summary>A hidden veil named <paramref name="name"/> that covers the screen; it catches presses when <paramref name="blocksTouch"/>.</summary>
    public static Node Veil(Node parent, string name, SpriteArt art, bool blocksTouch)
    {
        ArgumentNullException.ThrowIfNull(art);
        var node = SceneKit.Element(parent, name, Vector2.Zero, CanvasSpace.CoverSize);
        node.Active = false;
        var veil = node.Add<UiImage>();
        veil.Sprite = art.White;
        veil.Color = Palette.Overlay;
        veil.BlocksTouch = blocksTouch;
        return node;
    }

    /// <summary>
    /// A card of <paramref name="height"/> with its shadow, edge and face in one picture, and <paramref name="title"/> near
    /// its top, <paramref name="lift"/> above the middle of <paramref name="veil"/> (or the node that places it).
    /// </summary>
    public static Node Build(Node veil, SpriteArt art, float height, string title, float titleSize = 84f, float lift = 40f)
    {
        ArgumentNullException.ThrowIfNull(veil);
        ArgumentNullException.ThrowIfNull(art);
        var card = veil.CreateChild("card");
        card.LocalPosition = new Vector3(0f, lift, 0f);
        var pop = card.Add<PopIn>();
        pop.From = 0.86f;
        pop.Seconds = 0.35f;
        var picture = veil.Runtime.Services.GetOrAdd(() => new CardPicture()).Sprite;
        var spread = CardPainter.ShadowSpread;
        var drop = CardPainter.ShadowDrop;
        SceneKit.Image(card, "card-picture", picture, Rgba.White, new Vector2(0f, -drop / 2f), new Vector2(Width + (2f * spread), height + drop));
        SceneKit.Label(card, "title", title, titleSize, Palette.Text, new Vector2(0f, (height / 2f) - 110f), new Vector2(800f, 110f));
        return card;
    }

    /// <summary>The shadow, edge and face of every card, painted once a run into one picture.</summary>
    private sealed class CardPicture
    {
        public Sprite Sprite { get; } = new(
            "card",
            CardPainter.Size,
            CardPainter.Size,
            static (pixels, w, h) => CardPainter.Paint(pixels, w, h, Palette.Shadow.WithAlpha(0.55f), Edge, Face),
            border: CardPainter.Border);
    }

    /// <summary>
    /// A yes-or-no question on a card of its own over <paramref name="root"/>: the question as its title, two lines
    /// saying what Yes gives up, and the two buttons; hidden until asked.
    /// </summary>
    public static (Node Veil, Button Yes, Button No) Question(
        Node root, string name, SpriteArt art, string question, (string First, string Second) warning, (string Name, Action OnClick) yes, (string Name, Action OnClick) no)
    {
        ArgumentNullException.ThrowIfNull(art);
        var veil = Veil(root, name, art, blocksTouch: true);
        var card = Build(veil, art, 620f, question);
        SceneKit.Label(card, "warning", warning.First, 50f, Palette.TextMuted, new Vector2(0f, 75f), new Vector2(800f, 70f));
        SceneKit.Label(card, "warning-2", warning.Second, 50f, Palette.TextMuted, new Vector2(0f, 10f), new Vector2(800f, 70f));
        var yesButton = Button.Build(card, yes.Name, "Yes", new Vector2(-QuestionButtonsApart, -160f), s_questionButtonSize, art, ButtonLook.Primary, yes.OnClick);
        var noButton = Button.Build(card, no.Name, "No", new Vector2(QuestionButtonsApart, -160f), s_questionButtonSize, art, PopupContinueBuilder.Secondary, no.OnClick);
        return (veil, yesButton, noButton);
    }
}
