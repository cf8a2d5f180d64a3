using Cleargrid.Engine.Objects;

namespace Cleargrid.Engine.UI;

/// <summary>
/// Clips everything below its node to the shape of the node's <see cref="UiImage"/> (its sprite's opaque
/// pixels inside its rectangle). Masks nest: inside two masks an image is drawn only where both drew.
/// </summary>
public sealed class UiMask : Behavior
{
    /// <summary>Whether the mask's own image is also drawn; when false it only shapes the clipping.</summary>
    public bool ShowShape { get; set; } = true;
}
