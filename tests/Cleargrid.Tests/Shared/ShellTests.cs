using Cleargrid.Platform;
using Cleargrid.Shared;

namespace Cleargrid.Tests.Shared;

public sealed class ShellTests
{
    [Fact]
    public void The_first_lookup_creates_a_holder_that_survives_scene_loads_and_later_lookups_return_the_same_component()
    {
        using var game = new GameFixture();
        var global = Global.Instance;

        Assert.NotNull(global);
        Assert.Equal("(singleton) Global", global.Node.Name);
        game.Step(3);
        ScenesManager.Instance!.SceneLoad(Scenes.Game);
        game.Step();

        Assert.False(global.IsDestroyed);
        Assert.Same(global, Global.Instance);
        Assert.Same(global, Global.instance);
    }

    [Fact]
    public void A_singleton_placed_in_a_scene_is_used_there_and_once_destroyed_every_later_lookup_returns_none()
    {
        using var game = new GameFixture();
        game.Runtime.Scenes.Register("WithGlobal", runtime => runtime.CreateNode("placed").Add<Global>());
        game.Runtime.LoadScene("WithGlobal");
        game.Step();

        var placed = Global.Instance;
        Assert.NotNull(placed);
        Assert.Equal("placed", placed.Node.Name);

        game.Runtime.LoadScene(Scenes.Game);
        game.Step();
        Assert.True(placed.IsDestroyed);
        Assert.True(Global.applicationIsQuitting);
        Assert.Null(Global.Instance);

        game.Runtime.CreateNode("another").Add<Global>();
        Assert.Null(Global.Instance);
    }

    [Fact]
    public void Each_run_starts_with_fresh_singletons()
    {
        Global first;
        using (var game = new GameFixture())
        {
            first = Global.Instance!;
            first.waitForEffect = true;
        }

        using var next = new GameFixture();
        Assert.NotSame(first, Global.Instance);
        Assert.False(Global.Instance!.waitForEffect);
    }

    [Fact]
    public void Loading_a_scene_remembers_the_one_before()
    {
        using var game = new GameFixture(store => store.SetString("tutorial", "1"));
        game.Step();
        var scenes = ScenesManager.Instance!;
        scenes.SceneLoad(Scenes.Tut);
        scenes.SceneLoad(Scenes.Game);

        Assert.Equal(Scenes.Tut, scenes.previewScene);
        Assert.Equal(Scenes.Game, scenes.currentScene);
    }

    [Theory]
    [InlineData(null, Scenes.Tut)]
    [InlineData("done", Scenes.Game)]
    [InlineData("", Scenes.Game)]
    [InlineData(0, Scenes.Game)]
    public void The_intro_sends_a_first_run_to_the_tutorial_and_later_runs_to_the_game(object? tutorial, string expected)
    {
        using var game = new GameFixture(store =>
        {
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
        Assert.Equal(expected, ScenesManager.Instance!.currentScene);
        Assert.True(game.Runtime.Services.Get<IAnalytics>().IsInitialized);
        Assert.NotNull(StaticGlobal.Existing);
        Assert.Equal("(singleton) StaticGlobal", StaticGlobal.Existing.Node.Name);
    }
}
