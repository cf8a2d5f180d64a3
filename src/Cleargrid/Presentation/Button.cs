using System.Numerics;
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
