using Cleargrid.Engine.Core;
using Cleargrid.Engine.Graphics;

namespace Cleargrid.Art;

/// <summary>
/// The game's procedural sprites. One instance per run: each sprite is made once here and paints
/// itself the first time a renderer asks for its pixels, so headless runs never paint at all.
/// </summary>
public sealed class SpriteArt
{
    public const int BlockSize = 128;

    public const int PanelSize = 64;

    public const int PanelRadius = 22;

    public const int SoftCircleSize = 64;

    public const int IconSize = 96;

    private readonly Sprite[] _blocks;
    private readonly Sprite[] _markedBlocks;

    public SpriteArt()
    {
        _blocks = new Sprite[Palette.Blocks.Count];
        _markedBlocks = new Sprite[Palette.Blocks.Count];
        for (var i = 0; i < _blocks.Length; i++)
        {
            var color = Palette.Blocks[i];
            var index = i;
            _blocks[i] = new Sprite($"block-{i}", BlockSize, BlockSize, (pixels, w, h) => SpritePainter.PaintBlock(pixels, w, h, color, Palette.Shadow));
            _markedBlocks[i] = new Sprite($"block-{i}-marked", BlockSize, BlockSize, (pixels, w, h) => PatternPainter.PaintMarkedBlock(pixels, w, h, color, Palette.Shadow, index));
        }

        // Neutral shading (towards black, not navy) keeps the grey block grey when it is tinted.
        NeutralBlock = new Sprite("block-neutral", BlockSize, BlockSize, (pixels, w, h) => SpritePainter.PaintBlock(pixels, w, h, Palette.NeutralBlock, Rgba.Black));
        EmptyCell = new Sprite("cell-empty", BlockSize, BlockSize, (pixels, w, h) => SpritePainter.PaintCell(pixels, w, h, Palette.Cell, Palette.Shadow));
        Panel = new Sprite("panel", PanelSize, PanelSize, (pixels, w, h) => SpritePainter.PaintRoundedRect(pixels, w, h, PanelRadius, Rgba.White), border: PanelRadius + 2);
        SoftCircle = new Sprite("soft-circle", SoftCircleSize, SoftCircleSize, (pixels, w, h) => SpritePainter.PaintSoftCircle(pixels, w, h, Rgba.White));
        White = new Sprite("white", 1, 1, (pixels, _, _) => SpritePainter.Fill(pixels, Rgba.White));
        Gear = new Sprite("gear", IconSize, IconSize, (pixels, w, h) => IconPainter.PaintGear(pixels, w, h, Rgba.White));
    }

    /// <summary>The settings control's icon, white to be tinted.</summary>
    public Sprite Gear { get; }

    /// <summary>A grey block with the same shading, for blocks shown without colour and for tinting.</summary>
    public Sprite NeutralBlock { get; }

    public Sprite EmptyCell { get; }

    /// <summary>A white rounded rectangle to tint; drawn as nine slices so its corners keep their radius at any size.</summary>
    public Sprite Panel { get; }

    /// <summary>A white disc with a soft edge, for particles and glows.</summary>
    public Sprite SoftCircle { get; }

    /// <summary>One white pixel, stretched and tinted for plain fills.</summary>
    public Sprite White { get; }

    public IEnumerable<Sprite> All => Unmarked.Concat(_markedBlocks);

    /// <summary>All but the blocks with their colour's mark.</summary>
    public IEnumerable<Sprite> Unmarked => _blocks.Concat([NeutralBlock, EmptyCell, Panel, SoftCircle, White, Gear]);

    /// <summary>The blocks with their colour's mark, one for each colour.</summary>
    public IReadOnlyList<Sprite> MarkedBlocks => _markedBlocks;

    /// <summary>The run's sprites, made and kept in the services on first use.</summary>
    public static SpriteArt For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.GetOrAdd(() => new SpriteArt());
    }

    public Sprite Block(int colorIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(colorIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(colorIndex, _blocks.Length);
        return _blocks[colorIndex];
    }

    /// <summary>The block of that colour with its colour-blind mark, one distinct shape per colour.</summary>
    public Sprite MarkedBlock(int colorIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(colorIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(colorIndex, _markedBlocks.Length);
        return _markedBlocks[colorIndex];
    }

    /// <summary>The same block with or without its mark; any other sprite as it is.</summary>
    public Sprite WithMarks(Sprite sprite, bool marked)
    {
        var index = Array.IndexOf(marked ? _blocks : _markedBlocks, sprite);
        return index < 0 ? sprite : (marked ? _markedBlocks : _blocks)[index];
    }
}
