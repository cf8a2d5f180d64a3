/*
 * Queues key presses and checks which IKeyTarget behaviours hear them, and in what order, once the
 * engine steps. The listeners write into the shared _heard list, so one comparison covers several
 * nodes. A separate test maps script names to keys.
 */
using Cleargrid.Engine.Input;
using Cleargrid.Engine.Objects;

namespace Cleargrid.Engine.Tests.Input;

public sealed class KeyboardTests : IDisposable
{
    private readonly EngineFixture _engine = new();
    private readonly List<string> _heard = [];

    [Fact]
    public void A_key_goes_to_the_topmost_target_first_and_stops_where_it_is_taken()
    {
        // Targets are asked from the last in the tree to the first: top is a child of middle, and
        // middle was created after below.
        var below = Target("below", takes: true);
        var middle = Target("middle", takes: false);
        var top = Target("top", takes: true, parent: middle.Node);
        var announced = new List<Key>();
        // The Pressed event is separate from the targets and fires for a key that one of them
        // takes as well.
        _engine.Runtime.Keyboard.Pressed += announced.Add;

        _engine.Runtime.Keyboard.QueuePress(Key.Enter);
        _engine.Step();
        Assert.Equal(["top Enter"], _heard);

        top.Node.Active = false;
        _engine.Runtime.Keyboard.QueuePress(Key.Escape);
        _engine.Step();
        // With top inactive, middle hears the key but declines it, so it goes on to below.
        Assert.Equal(["top Enter", "middle Escape", "below Escape"], _heard);
        Assert.Equal([Key.Enter, Key.Escape], announced);
        Assert.NotNull(below);
    }

    /// <summary>
    /// Names match in any case, and an unknown name gives null instead of an error.
    /// </summary>
    [Theory]
    [InlineData("1", Key.Digit1)]
    [InlineData("3", Key.Digit3)]
    [InlineData("LEFT", Key.Left)]
    [InlineData("space", Key.Space)]
    [InlineData("escape", Key.Escape)]
    [InlineData("f11", Key.F11)]
    [InlineData("4", null)]
    [InlineData("tab", null)]
    public void Keys_have_script_names(string name, Key? key) => Assert.Equal(key, Keyboard.FromName(name));

    public void Dispose() => _engine.Dispose();

    private KeyListener Target(string name, bool takes, Node? parent = null)
    {
        var listener = _engine.Runtime.CreateNode(name, parent).Add<KeyListener>();
        listener.Takes = takes;
        listener.Heard = key => _heard.Add($"{name} {key}");
        return listener;
    }

    private sealed class KeyListener : Behavior, IKeyTarget
    {
        public bool Takes { get; set; }

        public Action<Key>? Heard { get; set; }

        /// <summary>
        /// The key is noted before the answer is given, so a listener that declines it still shows
        /// up in _heard.
        /// </summary>
        public bool OnKey(Key key)
        {
            Heard?.Invoke(key);
            return Takes;
        }
    }
}
