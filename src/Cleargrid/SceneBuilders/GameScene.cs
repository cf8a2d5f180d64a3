using System.Numerics;
using Cleargrid.Ads;
using Cleargrid.Art;
using Cleargrid.Board;
using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.UI;
using Cleargrid.Game;
using Cleargrid.Pieces;
using Cleargrid.Presentation;
using Cleargrid.Records;
using Cleargrid.Shared;

namespace Cleargrid.SceneBuilders;

/// <summary>
/// The game scene: the board, the tray of three, the score and the best score, the effects and the result popup,
/// and the controller. Creation order is start-up order, so the board comes before the controller; tree order is
/// drawing order, so the tray (with the held piece) draws above the board and the popup above everything.
/// </summary>
public static class GameScene
{
    public const string FloatingScoreTemplate = "floating-score";

    public const string ScoreName = "score";

    public const string BestScoreName = "best-score";

    public const string TrayName = "tray";

    public const string BallTemplate = "ball";

    public const string BackdropName = "backdrop";

    public const float FloatingScoreFontSize = 96f;

    public static readonly Vector2 ScorePosition = new(0f, 735f);

    /// <summary>The left end of the best score's badge, which grows to the right with the number.</summary>
    public static readonly Vector2 BestScoreBadgeLeft = new(-510f, 858f);

    // Inside the badge, from its left edge: the crown's centre, and the text's start after the crown.
    private const float BadgeCrownX = 52f;
    private const float BadgeTextLead = 100f;
    private const float BadgeTextTrail = 30f;

    private static readonly Rgba s_badge = Rgba.FromHex("#0B1736");

    public static void Build(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var art = BoardArt.For(runtime).Sprites;
        var effects = EffectArt.For(runtime);
        var sounds = SoundArt.For(runtime);

        var canvas = SceneKit.Canvas(runtime);
        BuildBackdrop(runtime, canvas);

        // Faint balls rising behind the board, from the pool's "ball" template.
        var river = canvas.CreateChild("river").Add<RiverOfBall>();
        river.templateBall = BallTemplate;
        var (scoreLabel, bestLabel) = BuildHeader(canvas, art, effects);

        // The board first: its start-up collects the cells that the controller's start-up fills.
        var table = BoardBuilder.Build(canvas);

        var tray = BuildTray(canvas, art, table);
        var layers = EffectLayers.Build(runtime, canvas, art);
        layers.Pool.Register(BallTemplate, parent => SceneKit.Image(parent, BallTemplate, art.SoftCircle, Rgba.White, Vector2.Zero, new Vector2(200f, 200f)).Node);
        river.pool = layers.Pool;

        var controllerNode = runtime.CreateNode("GameManager");
        var effectsPlayer = controllerNode.Add<AudioPlayer>();
        var manager = controllerNode.Add<GameManager>();
        manager.table = table;
        manager.listDrags = tray;
        manager.scoreTxt = scoreLabel;
        manager.highScoreTxt = bestLabel;
        manager.best_score = sounds.BestScore;
        manager.block_select_2 = sounds.BlockSelect;
        manager.game_over = sounds.GameOver;
        manager.hits = [.. sounds.Hits];
        manager.hit_line2 = sounds.HitLine;
        manager.over_best = sounds.OverBest;
        manager.PlaceAud = sounds.Place;
        manager.popup_star = sounds.PopupStar;
        manager.start_play = sounds.StartPlay;
        layers.Wire(manager.Scores, manager.Effects);

        var dailyBook = runtime.Services.GetOrAdd(() => new DailyBook(null, runtime.Log));
        if (dailyBook.Playing is { } date)
        {
            PlayDaily(manager, date);
        }
        else
        {
            // The lessons' points are the running game's: a daily game starts from 0 and leaves them waiting.
            manager.lessonPoints = ScenesManager.In(runtime)!.TakeLessonPoints();
        }

        var keys = controllerNode.Add<TrayKeys>();
        keys.listDrags = manager.listDrags;
        keys.listTable = [.. manager.listDrags.Select(_ => table)];
        keys.onCancel = manager.CancelDrag;

        // Last, so that it draws over everything and its veil catches every press once it is in. The controller's
        // player is the one the sound setting mutes: the result popup plays on it too.
        var popupCanvas = SceneKit.Canvas(runtime, "popup");
        manager.popupGameOver = PopupGameOverBuilder.Build(popupCanvas, art, manager.ResetGame, sounds, effectsPlayer);
        manager.popupContinue = PopupContinueBuilder.Build(popupCanvas, art, BoardBuilder.DefaultCentre, BoardFrameSide, manager.ViewAds, manager.CloseContinuePopup);
        manager.crossMark = CrossMark.Build(table, art);

        var settings = SettingsPanelBuilder.BuildForScene(canvas, effectsPlayer, [table.listSpriteColor], manager.EndGame, manager.PlayLessons);
        var statsBook = runtime.Services.GetOrAdd(() => new StatsBook(null, runtime.Log));
        var stats = StatsPanelBuilder.Build(canvas, statsBook, dailyBook, effectsPlayer, manager.PlayDaily, manager.daily);

        manager.adsDemoScript = runtime.CreateNode("AdsController").Add<AdsController>();

        // The advertisements draw above everything, the popups included.
        var ads = AdStageBuilder.Build(runtime);

        var layout = canvas.Add<ScreenLayout>();
        PlaceSideBySide(layout, canvas, table.Node.Parent!);
        layout.Place(river.Node, WideBoardCentre);
        var trayNode = canvas.Find(TrayName)!;
        layout.Place(trayNode.Find("tray-panel")!, WideTrayCentre, wideSize: new Vector2(WideColumnWidth - 40f, 390f));
        for (var i = 0; i < tray.Count; i++)
        {
            layout.PlacePiece(tray[i], WideTrayPositions[i], WidePressArea);
        }

        layout.PlaceOverlay(popupCanvas);
        PlaceContinueSideBySide(layout, manager.popupContinue);
        layout.PlaceOverlay(settings.Node.Parent!);
        layout.PlaceOverlay(stats.Node.Parent!);
        layout.Place(canvas.Find(StatsPanelBuilder.OpenName)!, s_wideGear - (SettingsPanelBuilder.OpenPosition - StatsPanelBuilder.OpenPosition));
        AdStageBuilder.PlaceSideBySide(layout, ads);
    }

    /// <summary>
    /// Makes the scene's game the daily game of <paramref name="date"/>: its pieces come from one source seeded by the
    /// date alone, and it keeps no position of its own, so the running game's saved one stays as it was.
    /// </summary>
    private static void PlayDaily(GameManager manager, DateOnly date)
    {
        var deal = new SeededRandom(DailyBook.SeedOf(date));
        manager.daily = date;
        manager.keepsSavedGame = false;
        manager.dealSource = deal;
    }

    /// <summary>The wide view's board centre: the board fills the height on the left.</summary>
    public static readonly Vector2 WideBoardCentre = new(-440f, 0f);

    /// <summary>The wide view's right column, beside the board: its centre line and width.</summary>
    public const float WideColumnX = 510f;

    public const float WideColumnWidth = 900f;

    public static readonly Vector2 WideTrayCentre = new(WideColumnX, -230f);

    /// <summary>The tray slots of the wide view, closer together than upright to fit beside the board.</summary>
    public static IReadOnlyList<Vector2> WideTrayPositions { get; } = [new(WideColumnX - 300f, -230f), new(WideColumnX, -230f), new(WideColumnX + 300f, -230f)];

    public static readonly Vector2 WidePressArea = new(300f, 400f);

    // The header moves as one to the top of the right column; the gear stays at its right end.
    private static readonly Vector2 s_wideHeaderShift = new(WideColumnX, -400f);

    // In the header's units: the left end of the best score's badge at the left of the column, clear of the board.
    private static readonly Vector2 s_wideBadge = new(-380f, 858f);

    private static readonly Vector2 s_wideGear = new(880f, 458f);

    /// <summary>The board with its frame, the hole that the continue offer's veil leaves open.</summary>
    private const float BoardFrameSide = BoardBuilder.BoardSize + (2f * BoardBuilder.FramePadding);

    // About the right column's width, where the popup canvas is drawn at the overlay scale.
    private const float WideContinueCardScale = 1.6f;

    /// <summary>The continue offer in the wide view: the veil open over the board on the left, the card in the tray's place.</summary>
    private static void PlaceContinueSideBySide(ScreenLayout layout, Node offer)
    {
        var scale = ScreenLayout.WideOverlayScale;
        var panes = PopupContinueBuilder.Panes(WideBoardCentre / scale, BoardFrameSide / scale);
        for (var i = 0; i < panes.Length; i++)
        {
            layout.Place(offer.Find(PopupContinueBuilder.DimName + i)!, panes[i].Centre, wideSize: panes[i].Size);
        }

        layout.Place(offer.Find(PopupContinueBuilder.SpotName)!, WideTrayCentre / scale, WideContinueCardScale);
    }

    /// <summary>The parts the game and the tutorial share, placed for the wide view: backdrop, header, gear and board.</summary>
    internal static void PlaceSideBySide(ScreenLayout layout, Node canvas, Node boardArea)
    {
        layout.Place(canvas.Find(BackdropName)!, Vector2.Zero, wideSize: ScreenLayout.WideSize);
        var header = canvas.Find("header")!;
        layout.Place(header, s_wideHeaderShift);
        layout.Place(header.Find("best")!, s_wideBadge);
        layout.Place(canvas.Find(SettingsPanelBuilder.OpenName)!, s_wideGear);
        layout.Place(boardArea, WideBoardCentre);
    }

    internal static void BuildBackdrop(Runtime runtime, Node canvas)
    {
        var backdrop = runtime.Services.GetOrAdd(() => new Backdrop()).Sprite;
        SceneKit.Image(canvas, BackdropName, backdrop, Rgba.White, Vector2.Zero, new Vector2(CanvasSpace.ReferenceWidth, CanvasSpace.ReferenceHeight));
    }

    internal static (UiLabel Score, UiLabel Best) BuildHeader(Node canvas, SpriteArt art, EffectArt effects)
    {
        var header = canvas.CreateChild("header");
        var badge = SceneKit.Image(header, "best", art.Panel, s_badge.WithAlpha(0.85f), BestScoreBadgeLeft, new Vector2(BadgeTextLead + BadgeTextTrail, 96f)).Node;
        SceneKit.Image(badge, "crown", effects.Crown, Rgba.White, new Vector2(BadgeCrownX, 4f), new Vector2(EffectArt.CrownWidth * 0.56f, EffectArt.CrownHeight * 0.56f));
        var best = SceneKit.Label(badge, BestScoreName, "0", 58f, Palette.Accent, Vector2.Zero, new Vector2(0f, 80f), TextAlign.Left);
        badge.Add<BadgeFit>().Follow(best, BadgeTextLead, BadgeTextTrail);
        var score = SceneKit.Label(header, ScoreName, "0", 150f, Palette.Text, ScorePosition, new Vector2(800f, 170f));
        SaveNotice.Build(header);
        return (score, best);
    }

    private static List<DragDetect> BuildTray(Node canvas, SpriteArt art, Table table)
    {
        var tray = canvas.CreateChild(TrayName);
        var centre = TrayPieceBuilder.TrayPositions[1];
        SceneKit.Image(tray, "tray-panel", art.Panel, Palette.Board.WithAlpha(0.55f), centre, new Vector2(1020f, 390f));

        // The pieces alone under one node, so the held one can be brought in front of the other two.
        var pieces = tray.CreateChild("pieces");
        var built = new List<DragDetect>(TrayPieceBuilder.TrayPositions.Count);
        for (var i = 0; i < TrayPieceBuilder.TrayPositions.Count; i++)
        {
            built.Add(TrayPieceBuilder.Build(pieces, $"piece {i}", TrayPieceBuilder.TrayPositions[i], table.listSpriteColor));
        }

        return built;
    }

    public static Node BuildFloatingScore(Node parent)
    {
        var node = parent.CreateChild(FloatingScoreTemplate);
        var label = node.Add<UiLabel>();
        label.FontSize = FloatingScoreFontSize;
        label.Color = Palette.Accent;
        label.Alpha = 0f;

        // The accent is a block colour too: a dark rim keeps the points readable over every block.
        label.OutlineColor = Palette.Shadow;
        label.OutlineWidth = 0.07f;
        return node;
    }

    /// <summary>
    /// The navy with a deeper tone towards the bottom and a soft light behind the board, which give it some depth:
    /// still, so painted once a run into one picture.
    /// </summary>
    private sealed class Backdrop
    {
        // A quarter of the reference screen's pixels: the lights are smooth enough that stretching hides nothing.
        private const int Width = (int)CanvasSpace.ReferenceWidth / 4;
        private const int Height = (int)CanvasSpace.ReferenceHeight / 4;

        private static readonly SoftLight[] s_lights =
        [
            new(Palette.BackgroundDeep.WithAlpha(0.9f), new Vector2(0f, -980f), new Vector2(2000f, 1100f)),
            new(Rgba.FromHex("#2A4C9C").WithAlpha(0.32f), BoardBuilder.DefaultCentre, new Vector2(1500f, 1500f)),
        ];

        public Sprite Sprite { get; } = new(
            "backdrop",
            Width,
            Height,
            static (pixels, width, height) => BackdropPainter.Paint(pixels, width, height, new Vector2(CanvasSpace.ReferenceWidth, CanvasSpace.ReferenceHeight), Palette.Background, s_lights),
            drawnLarger: true,
            opaque: true);
    }
}
