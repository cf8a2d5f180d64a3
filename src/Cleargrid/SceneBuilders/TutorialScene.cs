using System.Numerics;
using Cleargrid.Art;
using Cleargrid.Board;
using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;
using Cleargrid.Game;
using Cleargrid.Pieces;
using Cleargrid.Presentation;
using Cleargrid.Tutorial;

namespace Cleargrid.SceneBuilders;

/// <summary>
/// The tutorial scene: the game's backdrop and scores, one panel per lesson (its board laid out as the lesson asks,
/// its instruction and its one piece), the guide above them and a control to skip to the game. Every panel starts
/// shown, so that every board starts with the first frame; the controller, which comes after the boards, then
/// keeps only the current lesson's. The guide comes after the controller.
/// </summary>
public static class TutorialScene
{
    public const string SkipName = "tut-skip";

    public const string GuideName = "tut";

    public const string InstructionName = "instruction";

    /// <summary>The lesson's piece stands where the middle piece of the game's tray does.</summary>
    public static readonly Vector2 PiecePosition = TrayPieceBuilder.TrayPositions[1];

    public static readonly Vector2 InstructionPosition = new(0f, -510f);

    public static readonly Vector2 StepPosition = new(0f, -448f);

    public static readonly Vector2 SkipPosition = new(400f, -870f);

    // Smaller than the other buttons, but with their face and light text, so that it reads as one of them.
    private static readonly ButtonLook s_quiet = PopupContinueBuilder.Secondary with { FontSize = 48f };

    public static void Build(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var boardArt = BoardArt.For(runtime);
        var art = boardArt.Sprites;
        var effects = EffectArt.For(runtime);
        var sounds = SoundArt.For(runtime);

        var canvas = SceneKit.Canvas(runtime);
        GameScene.BuildBackdrop(runtime, canvas);
        var (scoreLabel, bestLabel) = GameScene.BuildHeader(canvas, art, effects);

        var lessons = LessonBoards.All;
        var panels = new List<Node>(lessons.Count);
        var tables = new List<Table>(lessons.Count);
        var pieces = new List<DragDetect>(lessons.Count);
        for (var j = 0; j < lessons.Count; j++)
        {
            var (panel, table, piece) = BuildLesson(canvas, j, lessons);
            panels.Add(panel);
            tables.Add(table);
            pieces.Add(piece);
        }

        var layers = EffectLayers.Build(runtime, canvas, art);
        var guideNode = canvas.CreateChild(GuideName);
        var skip = Button.Build(canvas, SkipName, "Skip", SkipPosition, new Vector2(220f, 96f), art, s_quiet, onClick: null);

        var controllerNode = runtime.CreateNode("Tutorial");
        var effectsPlayer = controllerNode.Add<AudioPlayer>();
        var tutorial = controllerNode.Add<Tutorial.Tutorial>();
        tutorial.listPlayPanel = panels;
        tutorial.listTable = tables;
        tutorial.listDrags = pieces;
        tutorial.tut = guideNode;
        tutorial.scoreTxt = scoreLabel;
        tutorial.highScoreTxt = bestLabel;
        tutorial.block_select_2 = sounds.BlockSelect;
        tutorial.hits = [.. sounds.Hits];
        tutorial.hit_line2 = sounds.HitLine;
        tutorial.PlaceAud = sounds.Place;
        tutorial.start_play = sounds.StartPlay;
        layers.Wire(tutorial.Scores, tutorial.Effects);
        skip.OnClick = tutorial.ResetGame;

        var keys = controllerNode.Add<TrayKeys>();
        keys.listDrags = pieces;
        keys.listTable = tables;
        keys.onCancel = tutorial.CancelDrag;

        BuildGuide(guideNode, tutorial, lessons, art, GuideArt.For(runtime));

        // Last: the settings panel draws over the guide.
        var settings = SettingsPanelBuilder.BuildForScene(canvas, effectsPlayer, [.. tables.Select(t => t.listSpriteColor)]);

        var layout = canvas.Add<ScreenLayout>();
        GameScene.PlaceSideBySide(layout, canvas, tables[0].Node.Parent!);
        for (var j = 0; j < panels.Count; j++)
        {
            if (j > 0)
            {
                layout.Place(tables[j].Node.Parent!, GameScene.WideBoardCentre);
            }

            layout.Place(panels[j].Find("step")!, s_wideStep);
            layout.Place(panels[j].Find(InstructionName)!, s_wideInstruction, WideInstructionScale);
            layout.PlacePiece(pieces[j], GameScene.WideTrayCentre);
        }

        layout.Place(skip.Node, s_wideSkip);
        layout.PlaceOverlay(settings.Node.Parent!);
    }

    // Beside the board the column is narrower than the upright screen: the lesson's sentence is set a little smaller.
    private const float WideInstructionScale = 0.9f;

    private static readonly Vector2 s_wideStep = new(GameScene.WideColumnX, 130f);

    private static readonly Vector2 s_wideInstruction = new(GameScene.WideColumnX, 60f);

    private static readonly Vector2 s_wideSkip = new(GameScene.WideColumnX + 300f, -440f);

    private static (Node Panel, Table Table, DragDetect Piece) BuildLesson(Node canvas, int lesson, IReadOnlyList<LessonBoard> lessons)
    {
        var panel = canvas.CreateChild($"lesson {lesson}");
        var table = BoardBuilder.Build(panel);
        table.Blocks.Lay(lessons[lesson].Rows);

        SceneKit.Label(panel, "step", $"LESSON {lesson + 1} OF {lessons.Count}", 40f, Palette.Accent, StepPosition, new Vector2(1000f, 60f));
        SceneKit.Label(panel, InstructionName, lessons[lesson].Instruction, 50f, Palette.Text, InstructionPosition, new Vector2(1040f, 80f));
        var piece = TrayPieceBuilder.Build(panel, "piece", PiecePosition, table.listSpriteColor);
        return (panel, table, piece);
    }

    private static void BuildGuide(Node node, Tutorial.Tutorial tutorial, IReadOnlyList<LessonBoard> lessons, SpriteArt art, GuideArt guideArt)
    {
        var guide = node.Add<TutorialGuide>();
        guide.tutorial = tutorial;
        guide.listTarget = [.. lessons.Select(l => l.Target)];

        // The hole's own picture only shapes the mask; the veil beneath it is cut where the hole is.
        var hole = SceneKit.Image(node, "hole", art.Panel, Rgba.White, Vector2.Zero, new Vector2(BoardBuilder.CellSize));
        hole.Node.Add<UiMask>().ShowShape = false;
        guide.hole = hole;
        var veil = SceneKit.Element(hole.Node, "veil", Vector2.Zero, new Vector2(BoardBuilder.BoardSize)).Add<InvertedMaskImage>();
        veil.Sprite = art.Panel;
        veil.Color = Palette.Overlay;
        guide.veil = veil;

        var ghost = node.CreateChild("ghost");
        for (var k = 0; k < 4; k++)
        {
            var block = SceneKit.Image(ghost, $"block {k}", null, Rgba.White.WithAlpha(0f), Vector2.Zero, new Vector2(BoardBuilder.CellSize));
            guide.listGhostBlock.Add(block);
        }

        var ring = SceneKit.Image(node, "ring", guideArt.Ring, Palette.Text.WithAlpha(0f), Vector2.Zero, new Vector2(GuideArt.RingSize * 1.5f));
        guide.ring = ring;

        var handNode = SceneKit.Element(node, "hand", Vector2.Zero, new Vector2(GuideArt.HandWidth, GuideArt.HandHeight) * 1.4f, GuideArt.HandTipPivot);
        var hand = handNode.Add<UiImage>();
        hand.Sprite = guideArt.Hand;
        hand.Color = Rgba.White.WithAlpha(0f);
        guide.hand = hand;
    }
}
