/*
 * Measures how far apart two colours look, to normal vision or through a simulated colour-vision
 * deficiency. ToOkLab does the work: it linearises the channels, applies the deficiency matrix if
 * one is given, and converts the result to lightness and two colour axes. Distance and Lightness
 * are both built on it. Alpha is ignored throughout, so the results hold for opaque colours.
 */
using Cleargrid.Engine.Graphics;

namespace Cleargrid.Tests.Art;

/// <summary>
/// A perceptual colour space (OKLab, where a distance of about 0.02 is just noticeable) and the common
/// full-strength matrices that simulate the two red-green colour-vision deficiencies.
/// </summary>
internal static class ColorVision
{
    /// <summary>
    /// Rows give the new red, green and blue, columns the share taken from each old channel. Each
    /// row adds up to 1 within rounding, so greys stay as they are.
    /// </summary>
    public static readonly float[,] Protanopia =
    {
        { 0.152286f, 1.052583f, -0.204868f },
        { 0.114503f, 0.786281f, 0.099216f },
        { -0.003882f, -0.048116f, 1.051998f },
    };

    public static readonly float[,] Deuteranopia =
    {
        { 0.367322f, 0.860646f, -0.227968f },
        { 0.280085f, 0.672501f, 0.047413f },
        { -0.011820f, 0.042940f, 0.968881f },
    };

    public static (float L, float A, float B) ToOkLab(Rgba color, float[,]? deficiency = null)
    {
        // The matrices mix amounts of light, so the gamma curve has to be undone before they are
        // applied.
        var r = ToLinear(color.R);
        var g = ToLinear(color.G);
        var b = ToLinear(color.B);
        if (deficiency is not null)
        {
            (r, g, b) = (
                Math.Clamp((deficiency[0, 0] * r) + (deficiency[0, 1] * g) + (deficiency[0, 2] * b), 0f, 1f),
                Math.Clamp((deficiency[1, 0] * r) + (deficiency[1, 1] * g) + (deficiency[1, 2] * b), 0f, 1f),
                Math.Clamp((deficiency[2, 0] * r) + (deficiency[2, 1] * g) + (deficiency[2, 2] * b), 0f, 1f));
        }

        // The cube root follows the eye's response to light. White has 1 in all three channels and
        // comes out as lightness 1 with both colour axes at 0, within rounding.
        var l = MathF.Cbrt((0.4122214708f * r) + (0.5363325363f * g) + (0.0514459929f * b));
        var m = MathF.Cbrt((0.2119034982f * r) + (0.6806995451f * g) + (0.1073969566f * b));
        var s = MathF.Cbrt((0.0883024619f * r) + (0.2817188376f * g) + (0.6299787005f * b));
        return (
            (0.2104542553f * l) + (0.7936177850f * m) - (0.0040720468f * s),
            (1.9779984951f * l) - (2.4285922050f * m) + (0.4505937099f * s),
            (0.0259040371f * l) + (0.7827717662f * m) - (0.8086757660f * s));
    }

    /// <summary>
    /// Both colours go through the same simulation before the straight-line distance is taken, so
    /// the result is the difference that viewer would see.
    /// </summary>
    public static float Distance(Rgba first, Rgba second, float[,]? deficiency = null)
    {
        var a = ToOkLab(first, deficiency);
        var b = ToOkLab(second, deficiency);
        return MathF.Sqrt(((a.L - b.L) * (a.L - b.L)) + ((a.A - b.A) * (a.A - b.A)) + ((a.B - b.B) * (a.B - b.B)));
    }

    public static float Lightness(Rgba color) => ToOkLab(color).L;

    /// <summary>
    /// The sRGB decoding curve, linear near black and a power above it: a channel of 0.5 becomes
    /// about 0.214.
    /// </summary>
    private static float ToLinear(float channel) =>
        channel <= 0.04045f ? channel / 12.92f : MathF.Pow((channel + 0.055f) / 1.055f, 2.4f);
}
