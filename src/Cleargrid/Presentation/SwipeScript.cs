using Cleargrid.Engine.Objects;
using Cleargrid.Platform;

namespace Cleargrid.Presentation;

/// <summary>
/// Turns the swipe detector's four straight directions into the scene's actions; diagonals and
/// <see cref="SwipeDirection.None"/> are only logged. It stops listening when it is destroyed.
/// </summary>
public sealed class SwipeScript : Behavior
{
    public readonly List<Action> swipeLeft = [];

    public readonly List<Action> swipeRight = [];

    public readonly List<Action> swipeUp = [];

    public readonly List<Action> swipeDown = [];

    /// <summary>The detector listened to; when the scene sets none, the scene's first one.</summary>
    public SwipeDetector? detector;

    public void OnSwipeDetected(SwipeDirection direction)
    {
        Log.Info($"swipe {direction}");
        var actions = direction switch
        {
            SwipeDirection.Up => swipeUp,
            SwipeDirection.Down => swipeDown,
            SwipeDirection.Left => swipeLeft,
            SwipeDirection.Right => swipeRight,
            _ => null,
        };
        if (actions is null)
        {
            return;
        }

        foreach (var action in actions)
        {
            action();
        }
    }

    protected override void OnBegin()
    {
        detector ??= Runtime.FindFirst<SwipeDetector>();
        if (detector is null)
        {
            Log.Error($"{this}: no swipe detector in the scene; swipes do nothing");
            return;
        }

        detector.Swiped += OnSwipeDetected;
    }

    protected override void OnTeardown()
    {
        if (detector is not null)
        {
            detector.Swiped -= OnSwipeDetected;
        }
    }
}
