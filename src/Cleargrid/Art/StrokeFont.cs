using System.Numerics;

namespace Cleargrid.Art;

/// <summary>
/// A small capital-letter font drawn as thick rounded strokes: each glyph is a few polylines on a grid
/// <see cref="CapHeight"/> units tall (y down), curves given as short arcs. The painter turns the strokes into a
/// distance field, so any thickness, outline and glow come from the same data.
/// </summary>
internal static class StrokeFont
{
    public const float CapHeight = 6f;

    private const int ArcSteps = 14;

    private static readonly Dictionary<char, (float Width, Vector2[][] Strokes)> s_glyphs = Build();

    public static bool Has(char c) => s_glyphs.ContainsKey(char.ToUpperInvariant(c));

    /// <summary>
    /// Lays out <paramref name="text"/> left to right from x 0: consecutive glyphs are <paramref name="gap"/>
    /// units apart between their stroke centre lines. Characters the font lacks are left out with a space's width.
    /// </summary>
    public static StrokeText Lay(string text, float gap)
    {
        ArgumentNullException.ThrowIfNull(text);
        var glyphs = new List<(float Left, float Right, Vector2[][] Strokes)>();
        var x = 0f;
        foreach (var raw in text)
        {
            if (glyphs.Count > 0)
            {
                x += gap;
            }

            if (!s_glyphs.TryGetValue(char.ToUpperInvariant(raw), out var glyph))
            {
                glyph = s_glyphs[' '];
            }

            var placed = new Vector2[glyph.Strokes.Length][];
            for (var s = 0; s < placed.Length; s++)
            {
                placed[s] = [.. glyph.Strokes[s].Select(p => p + new Vector2(x, 0f))];
            }

            glyphs.Add((x, x + glyph.Width, placed));
            x += glyph.Width;
        }

        return new StrokeText(glyphs, x);
    }

    private static Dictionary<char, (float, Vector2[][])> Build()
    {
        static Vector2 P(float x, float y) => new(x, y);

        return new Dictionary<char, (float, Vector2[][])>
        {
            [' '] = (2f, []),
            ['!'] = (0f, [[P(0, 0), P(0, 3.7f)], [P(0, 6), P(0, 6)]]),
            ['A'] = (4f, [[P(0, 6), P(2, 0), P(4, 6)], [P(0.85f, 3.9f), P(3.15f, 3.9f)]]),
            ['B'] = (3.6f, [[P(0, 0), P(0, 6)], Join([P(0, 0)], Arc(1.9f, 1.45f, 1.45f, 1.45f, 90, -90), [P(0, 2.9f)]), Join([P(0, 2.9f)], Arc(2.05f, 4.45f, 1.55f, 1.55f, 90, -90), [P(0, 6)])]),
            ['C'] = (4.2f, [Arc(2.3f, 3f, 2.3f, 3f, 48, 312)]),
            ['D'] = (4f, [[P(0, 0), P(0, 6)], Join([P(0, 0), P(1.2f, 0)], Arc(1.2f, 3f, 2.8f, 3f, 90, -90), [P(0, 6)])]),
            ['E'] = (3.4f, [[P(3.4f, 0), P(0, 0), P(0, 6), P(3.4f, 6)], [P(0, 3), P(2.7f, 3)]]),
            ['F'] = (3.4f, [[P(3.4f, 0), P(0, 0), P(0, 6)], [P(0, 3), P(2.7f, 3)]]),
            ['G'] = (4.6f, [Join(Arc(2.3f, 3f, 2.3f, 3f, 48, 360), [P(2.6f, 3f)])]),
            ['H'] = (3.7f, [[P(0, 0), P(0, 6)], [P(3.7f, 0), P(3.7f, 6)], [P(0, 3), P(3.7f, 3)]]),
            ['I'] = (0f, [[P(0, 0), P(0, 6)]]),
            ['J'] = (3f, [Join([P(3, 0)], Arc(1.5f, 4.5f, 1.5f, 1.5f, 0, -180))]),
            ['K'] = (3.6f, [[P(0, 0), P(0, 6)], [P(3.5f, 0), P(0, 3.7f)], [P(1.25f, 2.55f), P(3.6f, 6)]]),
            ['L'] = (3.2f, [[P(0, 0), P(0, 6), P(3.2f, 6)]]),
            ['M'] = (4.8f, [[P(0, 6), P(0, 0), P(2.4f, 4.1f), P(4.8f, 0), P(4.8f, 6)]]),
            ['N'] = (3.9f, [[P(0, 6), P(0, 0), P(3.9f, 6), P(3.9f, 0)]]),
            ['O'] = (4.6f, [Arc(2.3f, 3f, 2.3f, 3f, 0, 360)]),
            ['P'] = (3.6f, [[P(0, 6), P(0, 0)], Join([P(0, 0)], Arc(1.9f, 1.65f, 1.65f, 1.65f, 90, -90), [P(0, 3.3f)])]),
            ['Q'] = (4.6f, [Arc(2.3f, 3f, 2.3f, 3f, 0, 360), [P(2.9f, 4.4f), P(4.5f, 6.2f)]]),
            ['R'] = (3.7f, [[P(0, 6), P(0, 0)], Join([P(0, 0)], Arc(1.9f, 1.65f, 1.65f, 1.65f, 90, -90), [P(0, 3.3f)]), [P(1.7f, 3.3f), P(3.7f, 6)]]),
            ['S'] = (3.8f, [Join(Arc(1.9f, 1.5f, 1.8f, 1.5f, 28, 270), Arc(1.9f, 4.5f, 1.9f, 1.5f, 90, -152))]),
            ['T'] = (4f, [[P(0, 0), P(4, 0)], [P(2, 0), P(2, 6)]]),
            ['U'] = (3.8f, [Join([P(0, 0)], Arc(1.9f, 4.1f, 1.9f, 1.9f, 180, 360), [P(3.8f, 0)])]),
            ['V'] = (4.2f, [[P(0, 0), P(2.1f, 6), P(4.2f, 0)]]),
            ['W'] = (5.4f, [[P(0, 0), P(1.35f, 6), P(2.7f, 1.7f), P(4.05f, 6), P(5.4f, 0)]]),
            ['X'] = (3.9f, [[P(0, 0), P(3.9f, 6)], [P(3.9f, 0), P(0, 6)]]),
            ['Y'] = (4.2f, [[P(0, 0), P(2.1f, 3.1f), P(4.2f, 0)], [P(2.1f, 3.1f), P(2.1f, 6)]]),
            ['Z'] = (3.9f, [[P(0, 0), P(3.9f, 0), P(0, 6), P(3.9f, 6)]]),
        };
    }

    /// <summary>
    /// Points on an ellipse from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/>, angles counted
    /// counter-clockwise from the right as on paper (y grows downwards in glyph space).
    /// </summary>
    private static Vector2[] Arc(float cx, float cy, float rx, float ry, float fromDegrees, float toDegrees)
    {
        var steps = Math.Max(2, (int)MathF.Ceiling(ArcSteps * MathF.Abs(toDegrees - fromDegrees) / 180f));
        var points = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var angle = (fromDegrees + ((toDegrees - fromDegrees) * i / steps)) * (MathF.PI / 180f);
            points[i] = new Vector2(cx + (rx * MathF.Cos(angle)), cy - (ry * MathF.Sin(angle)));
        }

        return points;
    }

    private static Vector2[] Join(params Vector2[][] parts) => [.. parts.SelectMany(p => p)];
}
