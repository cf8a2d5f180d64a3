using System.Numerics;
using Cleargrid.Engine.Input;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;
using Cleargrid.Pieces;

namespace Cleargrid.SceneBuilders;

/// <summary>
/// Lays a scene out for the view's shape: as built for an upright window, and side by side for a wide one (the board
/// on the left, the scores and the pieces on the right). The scene builder names each element's place on its side;
/// the upright place is the one it was built at, so a run without a window looks exactly as built.
/// </summary>
public sealed class ScreenLayout : Behavior
{
    /// <summary>The wide view's canvas: the upright reference turned on its side.</summary>
    public static readonly Vector2 WideSize = new(CanvasSpace.ReferenceHeight, CanvasSpace.ReferenceWidth);

    /// <summary>The scale at which the upright popups and panels fit the wide view's height.</summary>
    public const float WideOverlayScale = CanvasSpace.ReferenceWidth / CanvasSpace.ReferenceHeight;

    private readonly List<Spot> _spots = [];
    private readonly List<Home> _homes = [];

    /// <summary>Where <paramref name="node"/> goes in the wide view (its parent's units), and optionally its scale and the size of its rectangle there.</summary>
    public void Place(Node node, Vector2 wide, float wideScale = 1f, Vector2? wideSize = null)
    {
        ArgumentNullException.ThrowIfNull(node);
        var rect = node.Get<UiRect>();
        // A rectangle is sized only where a wide size is named: others may be sized by what they hold.
        var tall = new Look(node.LocalPosition, node.LocalScale, wideSize is null ? null : rect?.Size);
        var side = new Look(new Vector3(wide, node.LocalPosition.Z), node.LocalScale * new Vector3(wideScale, wideScale, 1f), wideSize);
        _spots.Add(new Spot(node, rect, tall, side));
    }

    /// <summary>A canvas of upright popups or panels: scaled down in the wide view so that all of it fits its height.</summary>
    public void PlaceOverlay(Node canvas) => Place(canvas, Vector2.Zero, WideOverlayScale);

    /// <summary>A tray piece whose home, in its parent's units, is <paramref name="wide"/> in the wide view.</summary>
    public void PlacePiece(DragDetect piece, Vector2 wide, Vector2? widePressArea = null)
    {
        ArgumentNullException.ThrowIfNull(piece);
        var rect = piece.Node.Get<UiRect>();
        _homes.Add(new Home(piece, rect, piece.Node.LocalPosition, new Vector3(wide, 0f), rect?.Size, widePressArea / new Vector2(piece.defaultScale.X, piece.defaultScale.Y) ?? rect?.Size));
    }

    /// <summary>Lays every placed element out for <paramref name="shape"/>.</summary>
    public void Apply(ViewShape shape)
    {
        var wide = shape == ViewShape.Landscape;
        foreach (var spot in _spots)
        {
            var look = wide ? spot.Wide : spot.Tall;
            spot.Node.LocalPosition = look.Position;
            spot.Node.LocalScale = look.Scale;
            if (spot.Rect is { } rect && look.Size is { } size)
            {
                rect.Size = size;
            }
        }

        // The homes last: they are found in the world through their parents, which may have just moved.
        foreach (var home in _homes)
        {
            var local = wide ? home.Wide : home.Tall;
            if (home.Rect is { } rect && (wide ? home.WideArea : home.TallArea) is { } area)
            {
                rect.Size = area;
            }

            var parent = home.Piece.Node.Parent;
            var world = parent is null ? local : parent.Position + (new Vector3(parent.WorldScale, 1f) * local);
            home.Piece.MoveHome(world);
        }
    }

    protected override void OnCreate()
    {
        Runtime.Camera.ShapeChanged += Apply;
        if (Runtime.Camera.Shape != ViewShape.Portrait)
        {
            Apply(Runtime.Camera.Shape);
        }
    }

    protected override void OnTeardown() => Runtime.Camera.ShapeChanged -= Apply;

    private readonly record struct Look(Vector3 Position, Vector3 Scale, Vector2? Size);

    private readonly record struct Spot(Node Node, UiRect? Rect, Look Tall, Look Wide);

    private readonly record struct Home(DragDetect Piece, UiRect? Rect, Vector3 Tall, Vector3 Wide, Vector2? TallArea, Vector2? WideArea);
}
