using System.Numerics;
using Cleargrid.Art;
using Cleargrid.Engine.Animation;
using Cleargrid.Engine.Input;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;

namespace Cleargrid.Presentation;

/// <summary>
/// A pressable control on a node with a <see cref="UiRect"/>: it sinks a little while held and fires
/// <see cref="OnClick"/> when the press is released over it, so sliding off cancels.
/// </summary>
public sealed class Button : Behavior, IPressTarget
{
    public const float PressedScale = 0.94f;

    private const float PressSeconds = 0.06f;

    private Vector3 _restScale = Vector3.One;
    private bool _held;

    /// <summary>Fired on a release over the button; one target, skipped when empty.</summary>
    public Action? OnClick;

    /// <summary>When false the button ignores presses and keeps its look.</summary>
    public bool Interactable { get; set; } = true;

    public bool IsHeld => _held;

    /// <summary>A raised pill button: a darker shade below, the face with its caption, named <paramref name="name"/> for scripts.</summary>
    public static Button Build(Node parent, string name, string caption, Vector2 position, Vector2 size, SpriteArt art, ButtonLook look, Action? onClick)
    {
        ArgumentNullException.ThrowIfNull(art);
        ArgumentNullException.ThrowIfNull(look);
        SceneKit.Image(parent, name + "-shade", art.Panel, look.Shade, position + new Vector2(0f, -12f), size);
        var face = SceneKit.Image(parent, name, art.Panel, look.Face, position, size);
        var label = face.Node.Add<UiLabel>();
        label.Text = caption;
        label.FontSize = look.FontSize;
        label.Color = look.Text;
        var button = face.Node.Add<Button>();
        button.OnClick = onClick;
        return button;
    }

    /// <summary>A press and release from the keyboard: the button sinks and comes back, and fires.</summary>
    public void Click()
    {
        if (!Interactable || _held || !Node.ActiveInTree)
        {
            return;
        }

        _restScale = Node.LocalScale;
        Runtime.Tweens.KillAll(Node);
        Node.ScaleTo(_restScale * PressedScale, PressSeconds).OnDone(() => Node.ScaleTo(_restScale, PressSeconds));
        OnClick?.Invoke();
    }

    public void Press(PointerEvent pointer)
    {
        if (!Interactable || _held)
        {
            return;
        }

        _held = true;
        _restScale = Node.LocalScale;
        Runtime.Tweens.KillAll(Node);
        Node.ScaleTo(_restScale * PressedScale, PressSeconds);
    }

    public void Release(PointerEvent pointer)
    {
        if (!_held)
        {
            return;
        }

        _held = false;
        Runtime.Tweens.KillAll(Node);
        Node.ScaleTo(_restScale, PressSeconds);
        if (Node.ActiveInTree && Node.Get<UiRect>() is { } rect && rect.ContainsWorld(pointer.WorldPosition))
        {
            OnClick?.Invoke();
        }
    }

    protected override void OnDeactivated()
    {
        if (_held)
        {
            _held = false;
            Node.LocalScale = _restScale;
        }
    }
}
