using System.Numerics;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;

namespace Cleargrid.Presentation;

/// <summary>
/// Keeps a badge as wide as what it holds: an emblem at its left end, then a label whose text changes (a best score
/// counting up). The badge is pinned at its left edge and ends a margin after the text, so a long number is never
/// cut and a short one leaves no empty box.
/// </summary>
public sealed class BadgeFit : Behavior
{
    private UiLabel? _label;
    private UiRect? _badge;
    private UiRect? _text;

    /// <summary>From the badge's left edge to the start of the text: the emblem and the space around it.</summary>
    public float Lead { get; private set; }

    /// <summary>After the end of the text.</summary>
    public float Trail { get; private set; }

    /// <summary>Sizes the badge by <paramref name="label"/>, a child of it, from now on and whenever its text changes.</summary>
    public void Follow(UiLabel label, float lead, float trail)
    {
        ArgumentNullException.ThrowIfNull(label);
        Unfollow();
        _label = label;
        Lead = lead;
        Trail = trail;
        _badge = Node.Require<UiRect>();
        _text = label.Node.Require<UiRect>();
        _badge.Pivot = new Vector2(0f, 0.5f);
        _text.Pivot = new Vector2(0f, 0.5f);
        label.Align = TextAlign.Left;
        label.Node.LocalPosition = label.Node.LocalPosition with { X = lead };
        label.TextChanged += Fit;
        Fit();
    }

    // Once frames run, the window's renderer measures in the font it draws with, which a build may not have had.
    protected override void OnBegin() => Fit();

    protected override void OnTeardown() => Unfollow();

    private void Unfollow()
    {
        if (_label is not null)
        {
            _label.TextChanged -= Fit;
        }
    }

    private void Fit()
    {
        if (_label is null || _badge is null || _text is null)
        {
            return;
        }

        var width = Runtime.Renderer?.TextWidth(_label.Text, _label.FontSize) ?? TextEstimate.Width(_label.Text, _label.FontSize);
        _text.Size = _text.Size with { X = width };
        _badge.Size = _badge.Size with { X = Lead + width + Trail };
    }
}
