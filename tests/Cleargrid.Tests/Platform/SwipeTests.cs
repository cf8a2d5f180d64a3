/*
 * Swipes are played through the runtime's pointer and the actions that fire are compared with
 * those expected. The constructor builds a scene holding a SwipeDetector and a SwipeScript and
 * subscribes each of the four actions to add a word to _fired. Swipe then turns canvas points into
 * screen points, queues them and steps the runtime, after which a test reads _fired and the log.
 * The direction rule itself is checked directly, without input.
 */
using System.Numerics;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Input;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Storage;
using Cleargrid.Engine.UI;
using Cleargrid.Platform;
using Cleargrid.Presentation;

namespace Cleargrid.Tests.Platform;

public sealed class SwipeTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-swipe-").FullName;
    private readonly MemoryLog _log = new();
    private readonly Runtime _runtime;
    /// <summary>
    /// Grows across the swipes of one test and is not cleared in between, so a second assertion of
    /// the same list means that nothing more fired.
    /// </summary>
    private readonly List<string> _fired = [];
    /// <summary>
    /// Assigned by the scene's builder, so it is usable once the constructor has loaded the scene.
    /// </summary>
    private SwipeScript _script = null!;

    public SwipeTests()
    {
        _runtime = new Runtime(new FileKeyValueStore(_folder, _log), new SeededRandom(1), _log);
        // Screen converts through this camera, so the viewport has to be set before any swipe is
        // queued.
        _runtime.Camera.Viewport = new Viewport(0f, 0f, 540f, 960f);
        _runtime.Scenes.Register("Swipe", runtime =>
        {
            runtime.CreateNode("detector").Add<SwipeDetector>();
            _script = runtime.CreateNode("swipes").Add<SwipeScript>();
            _script.swipeLeft.Add(() => _fired.Add("left"));
            _script.swipeRight.Add(() => _fired.Add("right"));
            _script.swipeUp.Add(() => _fired.Add("up"));
            _script.swipeDown.Add(() => _fired.Add("down"));
        });
        _runtime.LoadScene("Swipe");
        _runtime.Step(1f / 60f);
    }

    /// <summary>
    /// Positive y is up. A small drift keeps a swipe straight, as with (-300, 10), while (60, 60),
    /// about 85 long, is too short and (-150, -200), 250 long, counts.
    /// </summary>
    [Theory]
    [InlineData(300f, 0f, SwipeDirection.Right)]
    [InlineData(0f, 300f, SwipeDirection.Up)]
    [InlineData(-300f, 10f, SwipeDirection.Left)]
    [InlineData(5f, -300f, SwipeDirection.Down)]
    [InlineData(-200f, 200f, SwipeDirection.UpLeft)]
    [InlineData(200f, 180f, SwipeDirection.UpRight)]
    [InlineData(-150f, -200f, SwipeDirection.DownLeft)]
    [InlineData(200f, -220f, SwipeDirection.DownRight)]
    [InlineData(60f, 60f, SwipeDirection.None)]
    [InlineData(0f, 0f, SwipeDirection.None)]
    public void A_movement_has_one_of_eight_directions_once_it_is_long_enough(float x, float y, SwipeDirection expected) =>
        Assert.Equal(expected, SwipeDetector.DirectionOf(new Vector2(x, y), SwipeDetector.DefaultMinimumLength));

    [Fact]
    public void Straight_swipes_fire_only_their_own_actions_and_diagonals_are_only_logged()
    {
        Swipe(new(0f, 0f), new(-400f, 20f));
        Assert.Equal(["left"], _fired);

        Swipe(new(0f, 0f), new(-300f, 300f));
        Assert.Equal(["left"], _fired);
        Assert.Contains(_log.Lines, line => line.Contains("UpLeft", StringComparison.Ordinal));
    }

    [Fact]
    public void A_swipe_shorter_than_the_minimum_reports_nothing()
    {
        // Straight up, 5 units under the minimum, so length alone decides the result.
        Swipe(new(0f, 0f), new(0f, SwipeDetector.DefaultMinimumLength - 5f));

        Assert.Empty(_fired);
        Assert.DoesNotContain(_log.Lines, line => line.Contains("swipe", StringComparison.Ordinal));
    }

    [Fact]
    public void A_destroyed_script_stops_listening()
    {
        // The detector stays in the scene, so the swipe is still seen; the script must have
        // dropped its subscription.
        _script.Node.Destroy();
        Swipe(new(0f, 0f), new(400f, 0f));

        Assert.Empty(_fired);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Swipe(Vector2 fromCanvas, Vector2 toCanvas)
    {
        // The press gets a frame of its own; the move and the release share the next one, so the
        // whole distance arrives together with the release.
        _runtime.Pointer.QueueDown(Screen(fromCanvas));
        _runtime.Step(1f / 60f);
        _runtime.Pointer.QueueMove(Screen(toCanvas));
        _runtime.Pointer.QueueUp(Screen(toCanvas));
        _runtime.Step(1f / 60f);
    }

    private Vector2 Screen(Vector2 canvas) => _runtime.Camera.WorldToScreen(CanvasSpace.ToWorld(canvas));
}
