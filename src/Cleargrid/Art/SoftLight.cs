using System.Numerics;
using Cleargrid.Engine.Graphics;

namespace Cleargrid.Art;

/// <summary>An ellipse of light, solid in the middle and fading out towards its edge; canvas units.</summary>
public readonly record struct SoftLight(Rgba Color, Vector2 Centre, Vector2 Size);
