using System.Numerics;
using Cleargrid.Engine.Input;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;

namespace Cleargrid.Presentation;

/// <summary>
/// A volume from 0 to 1 along a track: pressed anywhere on it the knob jumps there and follows the pointer until
/// it is released. Every change is passed on at once; the release says the choice is made.
/// </summary>
public sealed class VolumeSlider : Behavior, IPressTarget
{
    public UiRect? track;

    public Node? knob;

    /// <summary>The part of the track left of the knob, drawn brighter.</summary>
    public UiImage? fill;

    public Action<float>? onChange;

    public Action? onRelease;

    private bool _held;

    public float Value { get; private set; } = 1f;

    public bool IsHeld => _held;

    /// <summary>Shows <paramref name="value"/> without passing it on.</summary>
    public void Show(float value)
    {
        Value = Math.Clamp(value, 0f, 1f);
        var rect = track ?? throw new InvalidOperationException($"{this} has no track");
        var x = rect.Min.X + (Value * rect.Width);
        if (knob is not null)
        {
            knob.LocalPosition = new Vector3(x, 0f, 0f);
        }

        if (fill?.Node.Get<UiRect>() is { } filled)
        {
            filled.Size = new Vector2(Value * rect.Width, filled.Size.Y);
        }
    }

    public void Press(PointerEvent pointer)
    {
        _held = true;
        Follow(pointer.WorldPosition);
    }

    public void Release(PointerEvent pointer)
    {
        if (!_held)
        {
            return;
        }

        Follow(pointer.WorldPosition);
        _held = false;
        onRelease?.Invoke();
    }

    protected override void OnFrame()
    {
        if (_held)
        {
            Follow(Runtime.Pointer.WorldPosition);
        }
    }

    protected override void OnDeactivated() => _held = false;

    private void Follow(Vector2 world)
    {
        var rect = track ?? throw new InvalidOperationException($"{this} has no track");
        var value = Math.Clamp((rect.WorldToLocal(world).X - rect.Min.X) / rect.Width, 0f, 1f);
        if (value == Value)
        {
            return;
        }

        Show(value);
        onChange?.Invoke(Value);
    }
}
