using System.Numerics;
using Cleargrid.Board;
using Cleargrid.App;
using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Storage;
using Cleargrid.Engine.UI;
using Cleargrid.Pieces;
using Cleargrid.Shared;
using Cleargrid.Tests.App.Automation;
using Cleargrid.Tutorial;

namespace Cleargrid.Tests.Tutorial;

/// <summary>
/// A first run of the whole game on the file store in a fresh temporary folder: the first scene sends it to the
/// tutorial, stepped at 60 frames a second until the first lesson has started.
/// </summary>
public sealed class TutorialFixture : IDisposable
{
    private readonly TestRun _run;

    /// <param name="folder">A data folder to go on with (kept afterwards); none makes a fresh one.</param>
    public TutorialFixture(Action<IKeyValueStore>? prepareStore = null, ulong seed = 3, string? folder = null)
    {
        _run = new TestRun((store, log) => GameApp.Start(store, new SeededRandom(seed), log), folderName: "tutorial", prepareStore: prepareStore, folder: folder);
        _run.StepUntil(() => Runtime.SceneName == Scenes.Tut && Runtime.FindFirst<TutorialGuide>() is not null, 10);
    }

    public MemoryLog Log => _run.Log;

    public IKeyValueStore Store => _run.Store;

    public Runtime Runtime => _run.Runtime;

    public Cleargrid.Tutorial.Tutorial Controller => Runtime.FindFirst<Cleargrid.Tutorial.Tutorial>() ?? throw new InvalidOperationException("the scene has no tutorial");

    public TutorialGuide Guide => Controller.tut!.Get<TutorialGuide>()!;

    /// <summary>The current lesson's board (the last one once all are done).</summary>
    public Table Table => Controller.listTable[Math.Min(Controller.numberTut, Controller.listTable.Count - 1)];

    public DragDetect Piece => Controller.listDrags[Math.Min(Controller.numberTut, Controller.listDrags.Count - 1)];

    public RecordingAudioOutput Audio => (RecordingAudioOutput)Runtime.Services.Get<IAudioOutput>();

    public void Step(int frames = 1) => _run.Step(frames);

    /// <summary>Steps for <paramref name="seconds"/> of game time (rounded up to whole frames).</summary>
    public void Wait(double seconds) => Step((int)Math.Ceiling((seconds * 60.0) - 1e-6));

    /// <summary>Releases the current piece with its pick point over cell (<paramref name="column"/>, <paramref name="row"/>).</summary>
    public void Drop(int column, int row)
    {
        var piece = Piece;
        var pick = piece.pickTransform ?? throw new InvalidOperationException("the piece shows no shape");
        var target = Vector2.Transform(new Vector2(column * BoardBuilder.CellSize, -row * BoardBuilder.CellSize), Table.Node.WorldMatrix);
        var now = pick.Position;
        piece.Node.Position += new Vector3(target.X - now.X, target.Y - now.Y, 0f);
        Controller.PlaceDrag(piece, Table);
    }

    public void Play(string script) => ScriptRunner.Play(Runtime, script);

    /// <summary>Lets the clear effect end and the next lesson start.</summary>
    public void Settle()
    {
        if (Global.In(Runtime) is { waitForEffect: true })
        {
            _run.StepUntil(() => Global.In(Runtime) is not { waitForEffect: true }, 120);
        }
    }

    public List<UiLabel> FloatingTexts() =>
        Controller.effTransform!.Children.Where(n => n.ActiveInTree && Controller.pool!.IsLent(n)).Select(n => n.Require<UiLabel>()).ToList();

    public List<SpriteView> PraiseTexts() =>
        Controller.effWorld!.Children.Where(n => n.ActiveInTree && Controller.pool!.IsLent(n)).Select(n => n.Require<SpriteView>()).ToList();

    public int BreakEffects() => Controller.effBreakParent!.Children.Count(n => n.ActiveInTree && Controller.pool!.IsLent(n));

    public List<string> PlayedOnce() => [.. Audio.PlayedOnce];

    public void Dispose() => _run.Dispose();
}
