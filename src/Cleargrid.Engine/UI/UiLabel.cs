using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;

namespace Cleargrid.Engine.UI;

/// <summary>A line of text drawn at its node, aligned within the node's <see cref="UiRect"/> when it has one.</summary>
public sealed class UiLabel : Behavior
{
    public string Text { get; set; } = "";

    /// <summary>Height of the text in the node's local units.</summary>
    public float FontSize { get; set; } = 60f;

    public Rgba Color { get; set; } = Rgba.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public TextAlign Align { get; set; } = TextAlign.Center;
}
