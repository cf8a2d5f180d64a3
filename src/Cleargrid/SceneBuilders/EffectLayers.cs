using Cleargrid.Art;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Pooling;
using Cleargrid.Engine.UI;
using Cleargrid.Game;
using Cleargrid.Presentation;

namespace Cleargrid.SceneBuilders;

/// <summary>
/// Where a scene's clear effects and floating scores appear, and the pool they come from: the same for the game and
/// the tutorial, so that both show a clear alike.
/// </summary>
internal sealed class EffectLayers
{
    private EffectLayers(NodePool pool, Node breaks, Node texts, Node praise, IReadOnlyList<string> breakTemplates, string praiseTemplate, PraiseArt praiseArt)
    {
        Pool = pool;
        Breaks = breaks;
        Texts = texts;
        Praise = praise;
        BreakTemplates = breakTemplates;
        PraiseTemplate = praiseTemplate;
        PraiseArt = praiseArt;
    }

    public NodePool Pool { get; }

    /// <summary>Parent of the break effects, under the scene's canvas.</summary>
    public Node Breaks { get; }

    /// <summary>Parent of the floating score texts, under the scene's canvas.</summary>
    public Node Texts { get; }

    /// <summary>A canvas of its own over the scene, for the praise words.</summary>
    public Node Praise { get; }

    public IReadOnlyList<string> BreakTemplates { get; }

    public string PraiseTemplate { get; }

    public PraiseArt PraiseArt { get; }

    /// <summary>Adds the two layers under <paramref name="canvas"/> (drawn above what it holds so far), the praise canvas and the pool.</summary>
    public static EffectLayers Build(Runtime runtime, Node canvas, SpriteArt art)
    {
        var breaks = canvas.CreateChild("break-effects");
        var texts = canvas.CreateChild("floating-texts");

        // Praise words and break effects size themselves in canvas units under any parent.
        var praise = SceneKit.Canvas(runtime, "praise");

        var pool = runtime.CreateNode("pool").Add<NodePool>();
        pool.Register(GameScene.FloatingScoreTemplate, parent => GameScene.BuildFloatingScore(parent));
        var breakTemplates = BreakEffects.Register(pool, art);
        var praiseArt = PraiseArt.For(runtime);
        var praiseTemplate = PraiseEffects.Register(pool, praiseArt);
        return new EffectLayers(pool, breaks, texts, praise, breakTemplates, praiseTemplate, praiseArt);
    }

    /// <summary>Points a controller's score keeping and clear effects at these layers.</summary>
    public void Wire(ScoreKeeper scores, ClearEffects effects)
    {
        ArgumentNullException.ThrowIfNull(scores);
        ArgumentNullException.ThrowIfNull(effects);
        scores.Pool = Pool;
        scores.FloatingTextParent = Texts;
        scores.FloatingTextTemplate = GameScene.FloatingScoreTemplate;
        effects.Pool = Pool;
        effects.BreakTemplates = [.. BreakTemplates];
        effects.BreakParent = Breaks;
        effects.PraiseTemplate = PraiseTemplate;
        effects.PraiseSprites = [.. PraiseArt.Sprites];
        effects.PraiseParent = Praise;
    }
}
