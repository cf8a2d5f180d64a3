using System.Numerics;

namespace Cleargrid.Art;

/// <summary>A line of <see cref="StrokeFont"/> glyphs laid out in glyph units: the distance from any point to its strokes.</summary>
internal sealed class StrokeText
{
    private readonly (float Left, float Right, Vector2[] From, Vector2[] To)[] _glyphs;

    public StrokeText(IEnumerable<(float Left, float Right, Vector2[][] Strokes)> glyphs, float width)
    {
        // Each stroke becomes its segments; a stroke of one point is a dot, a segment of no length.
        _glyphs = [.. glyphs.Select(g =>
        {
            var from = new List<Vector2>();
            var to = new List<Vector2>();
            foreach (var stroke in g.Strokes)
            {
                for (var i = 0; i < stroke.Length; i++)
                {
                    if (i > 0 || stroke.Length == 1)
                    {
                        from.Add(stroke[Math.Max(i - 1, 0)]);
                        to.Add(stroke[i]);
                    }
                }
            }

            return (g.Left, g.Right, from.ToArray(), to.ToArray());
        })];
        Width = width;
    }

    /// <summary>From the first glyph's left stroke line to the last glyph's right one.</summary>
    public float Width { get; }

    public int GlyphCount => _glyphs.Length;

    /// <summary>
    /// Distance to the nearest stroke centre line, up to <paramref name="reach"/>: anything farther is reported
    /// as <paramref name="reach"/>, which lets most strokes be skipped unmeasured.
    /// </summary>
    public float Distance(Vector2 p, float reach)
    {
        var best = reach;
        foreach (var (left, right, from, to) in _glyphs)
        {
            if (p.X < left - reach || p.X > right + reach)
            {
                continue;
            }

            for (var i = 0; i < from.Length; i++)
            {
                // A segment whose bounding box is already farther than the best cannot be nearer.
                var a = from[i];
                var b = to[i];
                var dx = MathF.Max(MathF.Max(MathF.Min(a.X, b.X) - p.X, p.X - MathF.Max(a.X, b.X)), 0f);
                var dy = MathF.Max(MathF.Max(MathF.Min(a.Y, b.Y) - p.Y, p.Y - MathF.Max(a.Y, b.Y)), 0f);
                if ((dx * dx) + (dy * dy) >= best * best)
                {
                    continue;
                }

                best = MathF.Min(best, PaintKit.SegmentDistance(p, a, b));
            }
        }

        return best;
    }
}
