using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;

namespace Cleargrid.Engine.UI;

/// <summary>A line of text drawn at its node, aligned within the node's <see cref="UiRect"/> when it has one.</summary>
public sealed class UiLabel : Behavior
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set
        {
            if (string.Equals(_text, value, StringComparison.Ordinal))
            {
                return;
            }

            _text = value;
            TextChanged?.Invoke();
        }
    }

    /// <summary>Raised when <see cref="Text"/> takes a different text, for what is sized by it.</summary>
    public event Action? TextChanged;

    /// <summary>Height of the text in the node's local units.</summary>
    public float FontSize { get; set; } = 60f;

    public Rgba Color { get; set; } = Rgba.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>A rim drawn around the letters, in this colour (faded with the label), so the text reads over any ground; none when transparent.</summary>
    public Rgba OutlineColor { get; set; } = Rgba.Clear;

    /// <summary>The rim's width as a share of <see cref="FontSize"/>.</summary>
    public float OutlineWidth { get; set; } = 0.06f;
}
