using System.Numerics;
using Cleargrid.Art;
using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;

namespace Cleargrid.Presentation;

/// <summary>
/// Lays out the result popup in canvas units: a dim veil over the whole screen and a rounded card with the
/// title, the stars, the counted score, the best score beside its crown and the "new-game" button. The panel
/// starts hidden; <see cref="PopupGameOver.Show"/> brings it in. Build it after the rest of the scene so it
/// draws on top.
/// </summary>
public static class PopupGameOverBuilder
{
    public const string RootName = "popup-game-over";

    public const string PanelName = "game-over-panel";

    public const string NewGameName = "new-game";

    public const string Title = "Game over";

    public const string NewBestText = "New best!";

    private static readonly Rgba s_badge = Rgba.FromHex("#0B1736");
    private static readonly Rgba s_emptyStar = Rgba.FromHex("#2A3F7A");

    /// <summary>
    /// Builds the popup under <paramref name="canvas"/>; <paramref name="onNewGame"/> becomes the button's click. It plays
    /// on <paramref name="player"/>, the scene's effects player that the sound setting mutes, else on one of its own.
    /// </summary>
    public static PopupGameOver Build(Node canvas, SpriteArt art, Action? onNewGame = null, SoundArt? sounds = null, AudioPlayer? player = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(art);
        var runtime = canvas.Runtime;
        var effects = EffectArt.For(runtime);
        sounds ??= SoundArt.For(runtime);

        var root = canvas.CreateChild(RootName);
        var popup = root.Add<PopupGameOver>();
        popup.aud = player ?? root.Add<AudioPlayer>();
        popup.spin = sounds.Spin;

        // The veil catches touches only once the popup is in; until then the board under it still sees them.
        var panelNode = PopupCard.Veil(root, PanelName, art, blocksTouch: false);
        popup.gameOverPanel = panelNode.Add<FadeGroup>();
        var card = PopupCard.Build(panelNode, art, 1100f, Title);

        popup.effStar = BuildBurst(card, effects);
        BuildStars(card, "star-slots", effects.StarSocket, s_emptyStar, pop: false).Active = true;
        popup.starfull = BuildStars(card, "stars", effects.Star, Rgba.White, pop: true);

        SceneKit.Label(card, "score-caption", "SCORE", 44f, Palette.TextMuted, new Vector2(0f, 100f), new Vector2(600f, 60f));
        popup.scoreGameOverTxt = SceneKit.Label(card, "score", "0", 170f, Palette.Text, new Vector2(0f, -10f), new Vector2(800f, 190f));

        var badge = SceneKit.Image(card, "best", art.Panel, s_badge, new Vector2(0f, -180f), new Vector2(480f, 104f)).Node;
        var crown = SceneKit.Image(badge, "crown", effects.Crown, Rgba.White, new Vector2(-170f, 4f), new Vector2(EffectArt.CrownWidth * 0.68f, EffectArt.CrownHeight * 0.68f));
        popup.crow = crown.Node;
        popup.highScoreGameOverTxt = SceneKit.Label(badge, "best-score", "0", 64f, Palette.Accent, new Vector2(40f, 0f), new Vector2(360f, 90f));
        popup.newBest = SceneKit.Label(card, "new-best", NewBestText, 60f, Palette.Accent, new Vector2(0f, -268f), new Vector2(700f, 80f)).Node;
        popup.newBest.Active = false;

        // Enter starts the new game once the panel is shown.
        panelNode.Add<PopupKeys>().mainButton = Button.Build(card, NewGameName, "New game", new Vector2(0f, -385f), new Vector2(520f, 140f), art, ButtonLook.Primary, onNewGame);
        return popup;
    }

    /// <summary>The popup's "new-game" button, for wiring its click after the build.</summary>
    public static Button NewGameButton(PopupGameOver popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        return popup.Node.GetInTree<Button>(includeInactive: true)
            ?? throw new InvalidOperationException($"{popup} has no {NewGameName} button");
    }

    private static Node BuildBurst(Node card, EffectArt effects)
    {
        var burst = SceneKit.Image(card, "star-burst", effects.StarBurst, Palette.Accent.WithAlpha(0.55f), new Vector2(0f, 250f), new Vector2(640f, 640f)).Node;
        burst.Active = false;
        burst.Add<SlowTurn>();
        var pop = burst.Add<PopIn>();
        pop.From = 0.4f;
        pop.Seconds = 0.4f;
        return burst;
    }

    /// <summary>Three stars in an arc, the middle one larger and higher; hidden until shown.</summary>
    private static Node BuildStars(Node card, string name, Sprite star, Rgba color, bool pop)
    {
        var row = card.CreateChild(name);
        row.Active = false;
        (Vector2 Position, float Size, float Tilt)[] places = [(new(-185f, 222f), 150f, 14f), (new(0f, 262f), 190f, 0f), (new(185f, 222f), 150f, -14f)];
        for (var i = 0; i < places.Length; i++)
        {
            var (position, size, tilt) = places[i];
            var image = SceneKit.Image(row, $"star-{i}", star, color, position, new Vector2(size));
            image.Node.LocalRotation = tilt;
            if (pop)
            {
                var popIn = image.Node.Add<PopIn>();
                popIn.From = 0f;
                popIn.Seconds = 0.3f;
                popIn.Delay = i * 0.08;
            }
        }

        return row;
    }
}
