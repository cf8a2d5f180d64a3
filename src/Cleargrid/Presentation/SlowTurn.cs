using Cleargrid.Engine.Objects;

namespace Cleargrid.Presentation;

/// <summary>Turns its node steadily about z while it is shown, as light rays behind a prize do.</summary>
public sealed class SlowTurn : Behavior
{
    /// <summary>Counter-clockwise; negative turns clockwise.</summary>
    public float DegreesPerSecond { get; set; } = 24f;

    protected override void OnFrame() => Node.LocalRotation = (Node.LocalRotation + (DegreesPerSecond * DeltaTime)) % 360f;
}
