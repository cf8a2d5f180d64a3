using Cleargrid.Art;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Pooling;
using Cleargrid.Engine.UI;

namespace Cleargrid.Presentation;

/// <summary>
/// The pooled praise word: a <see cref="SpriteView"/> whose sprite the taker sets (one of <see cref="PraiseArt.Sprites"/>),
/// with a <see cref="PraiseText"/> that shows it and returns it.
/// </summary>
public static class PraiseEffects
{
    public const string TemplateName = "praise";

    public static string Register(NodePool pool, PraiseArt art)
    {
        ArgumentNullException.ThrowIfNull(pool);
        ArgumentNullException.ThrowIfNull(art);
        pool.Register(TemplateName, parent => Build(parent, pool, art));
        return TemplateName;
    }

    public static Node Build(Node parent, NodePool pool, PraiseArt art)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(art);
        var node = parent.CreateChild(TemplateName);
        var view = node.Add<SpriteView>();
        view.Sprite = art.Word(0);
        view.Alpha = 0f;
        node.Add<PraiseText>().Pool = pool;
        return node;
    }
}
