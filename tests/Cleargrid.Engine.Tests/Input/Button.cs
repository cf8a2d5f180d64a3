/*
 * Notes presses and releases as "down" and "up", so pointer tests can check who got them and in
 * what order.
 */
using Cleargrid.Engine.Input;
using Cleargrid.Engine.Objects;

namespace Cleargrid.Engine.Tests.Input;

public sealed class Button : Behavior, IPressTarget
{
    public List<string> Events { get; } = [];

    public void Press(PointerEvent pointer) => Events.Add("down");

    public void Release(PointerEvent pointer) => Events.Add("up");
}
