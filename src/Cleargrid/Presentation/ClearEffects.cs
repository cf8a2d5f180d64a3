using System.Numerics;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Pooling;
using Cleargrid.Engine.UI;

namespace Cleargrid.Presentation;

/// <summary>What a clear shows: a break effect of the piece's colour at every cleared cell, and a praise word after a large clear.</summary>
public sealed class ClearEffects
{
    /// <summary>Where a praise word stands, from the board's middle in canvas units: over the upper rows, in every layout.</summary>
    public static readonly Vector2 PraiseOverBoard = new(0f, 284f);

    /// <summary>Pool template names of the break effects, one per colour index.</summary>
    public List<string> BreakTemplates { get; set; } = [];

    /// <summary>Parent of the break effects, in canvas units.</summary>
    public Node? BreakParent { get; set; }

    /// <summary>Pool template name of the praise text (a node with a <see cref="SpriteView"/>).</summary>
    public string? PraiseTemplate { get; set; }

    /// <summary>The praise words, by praise index.</summary>
    public List<Sprite> PraiseSprites { get; set; } = [];

    /// <summary>Parent of the praise text, which stands at a world position and sizes itself in canvas units.</summary>
    public Node? PraiseParent { get; set; }

    public NodePool? Pool { get; set; }

    /// <summary>The break effect of colour <paramref name="colorIndex"/>; none when the colour has no effect.</summary>
    public string? BreakEffectFor(int colorIndex) =>
        colorIndex >= 0 && colorIndex < BreakTemplates.Count ? BreakTemplates[colorIndex] : null;

    /// <summary>Starts break effect <paramref name="effect"/> at the world position of a cell.</summary>
    public void BreakAt(string effect, Vector3 cell)
    {
        if (Pool is null || BreakParent is null)
        {
            return;
        }

        var burst = Pool.Take(effect, BreakParent);
        burst.Position = new Vector3(cell.X, cell.Y, 0f);
    }

    /// <summary>Shows praise word <paramref name="index"/> over the board whose middle is <paramref name="boardMiddle"/> (world units); none when it has no sprite.</summary>
    public void Praise(int index, Vector3 boardMiddle)
    {
        if (Pool is null || PraiseParent is null || string.IsNullOrEmpty(PraiseTemplate) || index < 0 || index >= PraiseSprites.Count)
        {
            return;
        }

        var praise = Pool.Take(PraiseTemplate, PraiseParent);
        praise.Position = boardMiddle;
        praise.LocalPosition += new Vector3(PraiseOverBoard, 0f);
        praise.Require<SpriteView>().Sprite = PraiseSprites[index];
    }

    /// <summary>Takes back every praise word still showing, so that none stays over a board it does not belong to.</summary>
    public void EndPraise()
    {
        if (Pool is null || PraiseParent is null)
        {
            return;
        }

        foreach (var child in PraiseParent.Children.ToList())
        {
            if (Pool.IsLent(child) && child.Get<PraiseText>() is not null)
            {
                Pool.Return(child);
            }
        }
    }
}
