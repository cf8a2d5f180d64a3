using System.Globalization;
using System.Numerics;
using Cleargrid.Art;
using Cleargrid.Engine.Effects;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Pooling;

namespace Cleargrid.Presentation;

/// <summary>
/// The pooled effects of a cleared cell, one template per block colour ("break-0", "break-1", …): shards of the
/// block's colour burst out of the cell and fall, with a few light sparks, and the node goes back to its pool
/// when they are gone. Sizes are in canvas units (a board cell is 120), so take instances under the canvas.
/// </summary>
public static class BreakEffects
{
    public const string TemplatePrefix = "break-";

    public static string TemplateName(int colorIndex) => TemplatePrefix + colorIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>Registers one template per colour of <see cref="Palette.Blocks"/>; returns their names by colour index.</summary>
    public static IReadOnlyList<string> Register(NodePool pool, SpriteArt art)
    {
        ArgumentNullException.ThrowIfNull(pool);
        ArgumentNullException.ThrowIfNull(art);
        var shard = EffectArt.For(pool.Runtime).Shard;
        var names = new string[Palette.Blocks.Count];
        for (var i = 0; i < names.Length; i++)
        {
            var colorIndex = i;
            var name = TemplateName(i);
            pool.Register(name, parent => Build(parent, pool, name, Palette.Blocks[colorIndex], shard, art.SoftCircle));
            names[i] = name;
        }

        return Array.AsReadOnly(names);
    }

    /// <summary>One instance: the shard burst on the node itself (its end returns the node); sparks and a flash on children.</summary>
    public static Node Build(Node parent, NodePool pool, string name, Rgba color, Sprite shard, Sprite spark)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var node = parent.CreateChild(name);

        // Built inactive so that the bursts first play with their settings, when the node is switched on below.
        node.Active = false;
        var shards = node.Add<ParticleBurst>();
        shards.Sprite = shard;
        shards.Color = color;
        shards.Count = 12;
        shards.Size = new Vector2(28f, 54f);
        shards.Speed = new Vector2(260f, 620f);
        shards.Gravity = new Vector2(0f, -2600f);
        shards.Lifetime = new Vector2(0.45f, 0.75f);
        shards.Lift = 0.8f;
        node.Add<RecycleParticleOnStop>().Pool = pool;

        var sparks = node.CreateChild("sparks").Add<ParticleBurst>();
        sparks.Sprite = spark;
        sparks.Color = Rgba.Lerp(color, Rgba.White, 0.55f);
        sparks.Count = 8;
        sparks.Size = new Vector2(12f, 26f);
        sparks.Speed = new Vector2(150f, 420f);
        sparks.Gravity = new Vector2(0f, -600f);

        // Shorter than the shards' shortest life, so the children are always done when the node goes back.
        sparks.Lifetime = new Vector2(0.25f, 0.42f);
        sparks.Lift = 0.3f;

        // One still, soft flash the size of a cell: the block itself seems to burst into light.
        var flash = node.CreateChild("flash").Add<ParticleBurst>();
        flash.Sprite = spark;
        flash.Color = Rgba.Lerp(color, Rgba.White, 0.35f).WithAlpha(0.8f);
        flash.Count = 1;
        flash.Size = new Vector2(170f, 190f);
        flash.Speed = Vector2.Zero;
        flash.Gravity = Vector2.Zero;
        flash.Lifetime = new Vector2(0.2f, 0.24f);

        node.Active = true;
        return node;
    }
}
