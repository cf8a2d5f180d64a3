using Cleargrid.Art;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;

namespace Cleargrid.Presentation;

/// <summary>
/// The colour-blind setting: while on, every block is drawn with its colour's mark. It swaps the scene's colour
/// lists in place (so what is drawn from them later is marked too) and every block already shown.
/// </summary>
public sealed class BlockPatterns : Behavior
{
    /// <summary>Stored texts use this key: 1 on, -1 off.</summary>
    public const string PatternsKey = "patterns";

    /// <summary>The scene's colour sprite lists (the boards' lists, which the tray pieces share).</summary>
    public readonly List<List<Sprite>> listSpriteLists = [];

    public bool IsOn { get; private set; }

    public void Toggle() => Set(!IsOn);

    public void Set(bool on)
    {
        if (on && !IsOn)
        {
            // A window makes these only when they are wanted: started now, they are all painted side by side
            // before the frame that shows them.
            Runtime.Renderer?.Prepare(SpriteArt.For(Runtime).MarkedBlocks);
        }

        IsOn = on;
        Store.SetInt(PatternsKey, on ? 1 : -1);
        Store.Save();
        Apply();
    }

    protected override void OnCreate()
    {
        IsOn = Store.GetInt(PatternsKey) == 1;
        if (IsOn)
        {
            Apply();
        }
    }

    private void Apply()
    {
        var art = SpriteArt.For(Runtime);
        foreach (var list in listSpriteLists)
        {
            for (var i = 0; i < list.Count; i++)
            {
                list[i] = art.WithMarks(list[i], IsOn);
            }
        }

        foreach (var root in Runtime.Roots)
        {
            Reskin(root, art);
        }
    }

    private void Reskin(Node node, SpriteArt art)
    {
        foreach (var behavior in node.Behaviors)
        {
            if (behavior is UiImage { Sprite: { } sprite } image)
            {
                image.Sprite = art.WithMarks(sprite, IsOn);
            }
        }

        foreach (var child in node.Children)
        {
            Reskin(child, art);
        }
    }
}
