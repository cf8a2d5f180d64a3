/*
 * Carries one pointer event; Pointer fills WorldPosition in at dispatch.
 */
using System.Numerics;

namespace Cleargrid.Engine.Input;

public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 ScreenPosition, Vector2 WorldPosition);
