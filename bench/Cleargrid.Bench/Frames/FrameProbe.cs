using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Sequences;
using Cleargrid.Shared;

namespace Cleargrid.Bench.Frames;

/// <summary>
/// Marks the clock once a frame from inside the game's own loop, each time just after the frame has been drawn and
/// shown, and reads what the last frame showed.
/// </summary>
internal sealed class FrameProbe : Behavior
{
    public FrameClock? Clock { get; set; }

    public List<DrawItem>? LastFrame { get; private set; }

    /// <summary>The mark made once the game scene's first frame is on screen; -1 until then.</summary>
    public int GameSceneShown { get; private set; } = -1;

    protected override void OnBegin() => Run(MarkEachFrame());

    private IEnumerator<Wait> MarkEachFrame()
    {
        while (Clock is { } clock && clock.Count < clock.Capacity)
        {
            yield return Wait.EndOfFrame;
            clock.Mark();
            if (GameSceneShown < 0 && Runtime.SceneName == Scenes.Game)
            {
                GameSceneShown = clock.Count - 1;
            }

            if (clock.Count == clock.Capacity)
            {
                // After the last mark, so that reading the tree falls outside every measured frame.
                LastFrame = DrawList.Read(Runtime);
            }
        }
    }
}
