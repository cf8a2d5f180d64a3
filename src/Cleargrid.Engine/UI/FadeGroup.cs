using Cleargrid.Engine.Objects;

namespace Cleargrid.Engine.UI;

/// <summary>An opacity applied to everything drawn at and below its node.</summary>
public sealed class FadeGroup : Behavior
{
    public float Alpha { get; set; } = 1f;

    /// <summary>When false, nothing at or below this node takes pointer presses (they pass through to what lies below).</summary>
    public bool TakesInput { get; set; } = true;
}
