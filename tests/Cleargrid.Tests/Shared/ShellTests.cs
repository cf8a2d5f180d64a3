/*
 * Covers how a run finds its singletons and which scene it opens first. In throws when nobody has
 * provided the component, ExistingIn only looks, and ProvideIn supplies one or returns the one
 * already there. These states belong to a Runtime, not to the process. GameFixture starts the
 * whole app with its holders provided, while TestRun gives a bare runtime where a test can
 * register its own scenes.
 */
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Randomness;
using Cleargrid.Platform;
using Cleargrid.Shared;

namespace Cleargrid.Tests.Shared;

public sealed class ShellTests
{
    [Fact]
    public void The_app_provides_holders_that_survive_scene_loads_and_every_lookup_returns_the_same_component()
    {
        using var game = new GameFixture();
        var global = Global.In(game.Runtime);

        Assert.NotNull(global);
        // This node name marks a holder made by the app, unlike one placed in a scene, which keeps
        // its node's own name.
        Assert.Equal("(singleton) Global", global.Node.Name);
        game.Step(3);
        ScenesManager.In(game.Runtime)!.SceneLoad(Scenes.Game);
        game.Step();

        Assert.False(global.IsDestroyed);
        Assert.Same(global, Global.In(game.Runtime));
        Assert.Same(global, Global.ProvideIn(game.Runtime));
    }

    [Fact]
    public void A_lookup_of_a_singleton_nobody_provided_throws_with_its_name_and_makes_none()
    {
        using var run = new TestRun((store, log) => new Runtime(store, new SeededRandom(1), log));

        var fault = Assert.Throws<InvalidOperationException>(() => Global.In(run.Runtime));

        Assert.Contains(nameof(Global), fault.Message, StringComparison.Ordinal);
        // The failed lookup must leave no trace: ExistingIn finds nothing and the runtime still
        // has no root node.
        Assert.Null(Global.ExistingIn(run.Runtime));
        Assert.Empty(run.Runtime.Roots);
    }

    [Fact]
    public void A_singleton_placed_in_a_scene_serves_the_run_and_once_destroyed_every_later_lookup_returns_none()
    {
        using var run = new TestRun((store, log) => new Runtime(store, new SeededRandom(1), log));
        run.Runtime.Scenes.Register("WithGlobal", runtime => runtime.CreateNode("placed").Add<Global>());
        run.Runtime.Scenes.Register("Empty", _ => { });
        run.Runtime.LoadScene("WithGlobal");
        run.Step();

        var placed = Global.In(run.Runtime);
        Assert.NotNull(placed);
        Assert.Equal("placed", placed.Node.Name);

        // This Global belongs to its scene, so loading another scene destroys it, unlike the app's
        // own holders.
        run.Runtime.LoadScene("Empty");
        run.Step();
        Assert.True(placed.IsDestroyed);
        Assert.True(Global.IsQuittingIn(run.Runtime));
        Assert.Null(Global.In(run.Runtime));

        // Once the singleton is gone, the run counts as quitting for that type. Lookups then
        // return null instead of throwing, and neither a newly added component nor ProvideIn
        // brings it back.
        run.Runtime.CreateNode("another").Add<Global>();
        Assert.Null(Global.In(run.Runtime));
        Assert.Null(Global.ProvideIn(run.Runtime));
    }

    [Fact]
    public void Two_runs_at_once_have_singletons_of_their_own()
    {
        using var first = new GameFixture();
        using var second = new GameFixture();
        Global.In(first.Runtime)!.waitForEffect = true;

        Assert.NotSame(Global.In(first.Runtime), Global.In(second.Runtime));
        Assert.False(Global.In(second.Runtime)!.waitForEffect);
    }

    [Fact]
    public void Loading_a_scene_remembers_the_one_before()
    {
        using var game = new GameFixture(store => store.SetString("tutorial", "1"));
        game.Step();
        var scenes = ScenesManager.In(game.Runtime)!;
        scenes.SceneLoad(Scenes.Tut);
        scenes.SceneLoad(Scenes.Game);

        // previewScene holds the scene loaded before the current one. Both loads come without a
        // step between them, so the names are recorded at the call.
        Assert.Equal(Scenes.Tut, scenes.previewScene);
        Assert.Equal(Scenes.Game, scenes.currentScene);
    }

    /// <summary>
    /// What counts is whether the "tutorial" key exists, not its type or value: even the number 0
    /// leads to the game.
    /// </summary>
    [Theory]
    [InlineData(null, Scenes.Tut)]
    [InlineData("done", Scenes.Game)]
    [InlineData("", Scenes.Game)]
    [InlineData(0, Scenes.Game)]
    public void The_intro_sends_a_first_run_to_the_tutorial_and_later_runs_to_the_game(object? tutorial, string expected)
    {
        using var game = new GameFixture(store =>
        {
            // Null matches neither case, so the store stays without the key, as on a first run.
            switch (tutorial)
            {
                case string text:
                    store.SetString("tutorial", text);
                    break;
                case int number:
                    store.SetInt("tutorial", number);
                    break;
            }
        });

        game.Step(2);

        Assert.Equal(expected, game.Runtime.SceneName);
        Assert.Equal(expected, ScenesManager.In(game.Runtime)!.currentScene);
        Assert.True(game.Runtime.Services.Get<IAnalytics>().IsInitialized);
        // ExistingIn is used because it makes nothing itself, so the intro must have led to this
        // holder.
        Assert.Equal("(singleton) StaticGlobal", StaticGlobal.ExistingIn(game.Runtime)?.Node.Name);
    }
}
