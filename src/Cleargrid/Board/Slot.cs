using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;
using Cleargrid.Pieces;

namespace Cleargrid.Board;

/// <summary>
/// One board cell as it shows: its block in a colour, the held piece's shadow, the hint. The board's model says
/// what the cell holds (<see cref="Table.Blocks"/>); the cell only shows it and is never read back as the state.
/// While a block shows, the hidden shadow image keeps the block's own colour, so a clear preview that recolours
/// the block can be undone.
/// </summary>
public sealed class Slot : Behavior
{
    public const string GrayscaleProperty = "_GrayscaleAmount";

    /// <summary>Offered for a removal hook; nothing in the game assigns or calls it.</summary>
    public Action? OnRemoveCell;

    public Node? cellBG;

    public Node? blur;

    public Node? block;

    public Node? hint;

    public UiImage? blurImg;

    public UiImage? blockImg;

    public PointInt Point = new(0, 0);

    public float effTime = 0.3f;

    /// <summary>The image of <see cref="blur"/>, found now if the cell's start-up has not run yet.</summary>
    public UiImage BlurImage => blurImg ??= Required(blur, nameof(blur)).Require<UiImage>();

    /// <summary>The image of <see cref="block"/>, found now if the cell's start-up has not run yet.</summary>
    public UiImage BlockImage => blockImg ??= Required(block, nameof(block)).Require<UiImage>();

    protected override void OnBegin()
    {
        blurImg = Required(blur, nameof(blur)).Require<UiImage>();
        blockImg = Required(block, nameof(block)).Require<UiImage>();

        // A private copy, so that the grey-out can animate the cells one by one.
        blockImg.OwnMaterial();
        if (Required(block, nameof(block)).Active)
        {
            blurImg.Sprite = blockImg.Sprite;
        }
    }

    /// <summary>Shows the block in the colour held by the shadow image (a placement after its preview).</summary>
    public void SetBlock()
    {
        Required(block, nameof(block)).Active = true;
        Required(blur, nameof(blur)).Active = false;
        BlockImage.Sprite = BlurImage.Sprite;
    }

    /// <summary>Shows the block in <paramref name="sprite"/> and remembers it; works before the cell's start-up.</summary>
    public void SetBlock(Sprite? sprite)
    {
        var blockNode = Required(block, nameof(block));
        var blurNode = Required(blur, nameof(blur));
        blockNode.Active = true;
        blurNode.Active = false;
        blockNode.Require<UiImage>().Sprite = sprite;
        blurNode.Require<UiImage>().Sprite = sprite;
    }

    /// <summary>With <paramref name="isReady"/> the block shows <paramref name="sprite"/> (if given); without, its own colour again.</summary>
    public void ReadyClear(bool isReady, Sprite? sprite)
    {
        if (isReady)
        {
            if (sprite is not null)
            {
                BlockImage.Sprite = sprite;
            }

            return;
        }

        BlockImage.Sprite = BlurImage.Sprite;
    }

    public void RemoveBlock() => Required(block, nameof(block)).Active = false;

    /// <summary>The removal of a cleared line; the caller plays the effect.</summary>
    public void EffectRemoveBlock() => RemoveBlock();

    /// <summary>Acts only when the shadow's state changes, so a held piece that stays put costs nothing.</summary>
    public void SetBlur(bool isBlur, Sprite? sprite)
    {
        var blurNode = Required(blur, nameof(blur));
        if (blurNode.Active == isBlur)
        {
            return;
        }

        blurNode.Active = isBlur;
        if (sprite is not null)
        {
            BlurImage.Sprite = sprite;
        }
    }

    public void SetHint(bool isHint) => Required(hint, nameof(hint)).Active = isHint;

    /// <summary>The cell shows a block.</summary>
    public bool IsHasBlock() => Required(block, nameof(block)).Active;

    public bool IsHasBlur() => Required(blur, nameof(blur)).Active;

    private Node Required(Node? part, string name) =>
        part ?? throw new InvalidOperationException($"cell '{Node.Name}' has no {name} object; the board builder sets it");
}
