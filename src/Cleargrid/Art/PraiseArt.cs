using Cleargrid.Engine.Core;
using Cleargrid.Engine.Graphics;

namespace Cleargrid.Art;

/// <summary>
/// The praise words shown after large clears, weakest first, painted from the game's own stroke font: each
/// later word is larger and brighter, the last one glows. One per run, in the engine's services.
/// </summary>
public sealed class PraiseArt
{
    private readonly Sprite[] _words;

    public PraiseArt()
    {
        PraiseStyle[] styles =
        [
            new(17f, Rgba.FromHex("#F2FFD8"), Rgba.FromHex("#8DF063"), Rgba.FromHex("#14B46C"), Rgba.FromHex("#0B3B33"), Rgba.Clear, 0f),
            new(18f, Rgba.FromHex("#FFFBE2"), Rgba.FromHex("#FFD23F"), Rgba.FromHex("#FF7A1A"), Rgba.FromHex("#5A2300"), Rgba.Clear, 0f),
            new(19f, Rgba.FromHex("#FFF8FF"), Rgba.FromHex("#FF7BD8"), Rgba.FromHex("#8B3DFF"), Rgba.FromHex("#2A0B5C"), Rgba.FromHex("#FFD84A"), 1.1f),
        ];
        _words = new Sprite[Words.Count];
        for (var i = 0; i < _words.Length; i++)
        {
            var style = styles[i];
            var text = StrokeFont.Lay(Words[i], style.Gap);
            var (width, height) = PraisePainter.Measure(text, style);
            _words[i] = new Sprite($"praise-{i}", width, height, (pixels, w, h) => PraisePainter.Paint(pixels, w, h, text, style));
        }
    }

    /// <summary>The words, by strength: the praise for two, three and four or more lines' worth of cleared cells.</summary>
    public static IReadOnlyList<string> Words { get; } = Array.AsReadOnly(["GOOD!", "GREAT!", "AMAZING!"]);

    /// <summary>The three sprites in order of strength; their pixel size is meant as their size in canvas units.</summary>
    public IReadOnlyList<Sprite> Sprites => _words;

    public Sprite Word(int strength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(strength);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(strength, _words.Length);
        return _words[strength];
    }

    /// <summary>The run's praise art, made and kept in the services on first use.</summary>
    public static PraiseArt For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.GetOrAdd(() => new PraiseArt());
    }
}
