using System.Numerics;

namespace Cleargrid.Engine.UI;

/// <summary>The user interface's units: those of a 1080 × 1920 reference screen, 192 to a world unit.</summary>
public static class CanvasSpace
{
    public const float UnitsPerWorldUnit = 192f;

    public const float ReferenceWidth = 1080f;

    public const float ReferenceHeight = 1920f;

    /// <summary>A veil this size covers the view upright and on its side, also at the smaller scale of a wide view's popups.</summary>
    public static readonly Vector2 CoverSize = new(ReferenceHeight * 2f);

    /// <summary>The scale of a canvas node placed at the world origin.</summary>
    public const float Scale = 1f / UnitsPerWorldUnit;

    public static Vector2 ToWorld(Vector2 canvas) => canvas / UnitsPerWorldUnit;

    public static Vector2 FromWorld(Vector2 world) => world * UnitsPerWorldUnit;
}
