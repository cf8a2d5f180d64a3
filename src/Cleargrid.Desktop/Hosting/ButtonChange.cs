using System.Numerics;
using Raylib_cs;

namespace Cleargrid.Desktop.Hosting;

/// <summary>A mouse button went down or up, with the mouse's window position then.</summary>
internal readonly record struct ButtonChange(MouseButton Button, bool Down, Vector2 Position);
