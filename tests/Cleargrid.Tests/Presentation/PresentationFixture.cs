using System.Numerics;
using Cleargrid.Art;
using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Pooling;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.UI;
using Cleargrid.Presentation;

namespace Cleargrid.Tests.Presentation;

/// <summary>
/// A scene as the game builds it: a canvas with a button underneath (standing in for the board), an object
/// pool, and the result popup built last, on a fresh engine with a recording audio output. The scene is loaded
/// and its first frame stepped; <see cref="Step"/> runs 60 frames a second.
/// </summary>
public sealed class PresentationFixture : IDisposable
{
    public const string SceneName = "PresentationTest";

    public const float Frame = 1f / 60f;

    /// <summary>Where the button underneath sits, in canvas units: on the veil but off the popup's card.</summary>
    public static readonly Vector2 BehindAt = new(0f, -800f);

    private readonly TestRun _run;

    public PresentationFixture()
    {
        _run = new TestRun((store, log) => new Runtime(store, new SeededRandom(5), log));
        Art = new SpriteArt();
        Runtime.Services.Set(Art);
        Audio = new RecordingAudioOutput(Runtime);
        Runtime.Services.Set<IAudioOutput>(Audio);
        Runtime.Scenes.Register(SceneName, Build);
        Runtime.LoadScene(SceneName);
        Step();
    }

    public MemoryLog Log => _run.Log;

    public Runtime Runtime => _run.Runtime;

    public SpriteArt Art { get; }

    public RecordingAudioOutput Audio { get; }

    public Node Canvas { get; private set; } = null!;

    public NodePool Pool { get; private set; } = null!;

    public Button Behind { get; private set; } = null!;

    public int BehindClicks { get; private set; }

    public PopupGameOver Popup { get; private set; } = null!;

    public int NewGameClicks { get; private set; }

    public void Step(int frames = 1) => _run.Step(frames);

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="limit"/> frames.</summary>
    public void StepUntil(Func<bool> condition, int limit = 600)
    {
        for (var i = 0; i < limit && !condition(); i++)
        {
            Runtime.Step(Frame);
        }

        Assert.True(condition(), $"not reached within {limit} frames");
    }

    /// <summary>The screen position of a canvas point (the canvas sits at the world origin).</summary>
    public Vector2 ScreenOf(Vector2 canvas) => Runtime.Camera.WorldToScreen(CanvasSpace.ToWorld(canvas));

    public Vector2 ScreenOf(Node node)
    {
        var world = node.Position;
        return Runtime.Camera.WorldToScreen(new Vector2(world.X, world.Y));
    }

    /// <summary>A press and a release at one screen point, dispatched over the next two frames.</summary>
    public void Tap(Vector2 screen)
    {
        Runtime.Pointer.QueueMove(screen);
        Runtime.Pointer.QueueDown(screen);
        Step();
        Runtime.Pointer.QueueUp(screen);
        Step();
    }

    public void Dispose() => _run.Dispose();

    private void Build(Runtime runtime)
    {
        Canvas = SceneKit.Canvas(runtime);
        Behind = SceneKit.Element(Canvas, "behind", BehindAt, new Vector2(300f, 200f)).Add<Button>();
        Behind.OnClick = () => BehindClicks++;
        Pool = runtime.CreateNode("pool").Add<NodePool>();
        Popup = PopupGameOverBuilder.Build(Canvas, Art, () => NewGameClicks++);
    }
}
