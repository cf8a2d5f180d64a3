namespace Cleargrid.App.State;

/// <summary>The tutorial guide's drag in canvas units, as a script's `down` and `move` take them: press at <see cref="from"/>, let go at <see cref="to"/>.</summary>
public sealed class GuideState
{
    public float[] from { get; set; } = [];

    public float[] to { get; set; } = [];
}
