/*
 * Starts the game, steps it to the tutorial or the game scene, gathers the label texts under the
 * scene's roots by recursion and checks that FontAtlas.Codepoints contains each character of them.
 */
using Cleargrid.App;
using Cleargrid.Desktop.Rendering;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.UI;
using Cleargrid.Shared;

namespace Cleargrid.Desktop.Tests.Rendering;

public sealed class FontAtlasTests
{
    /// <summary>A character missing from the atlas draws as the font's fallback box, so every fixed text must be in it.</summary>
    [Theory]
    [InlineData(false, Scenes.Tut)]
    [InlineData(true, Scenes.Game)]
    public void The_atlas_has_every_character_of_the_labels_of_a_scene_its_popups_and_advertisements(bool tutorialDone, string scene)
    {
        using var run = new TestRun(
            (store, log) => GameApp.Start(store, new SeededRandom(3), log),
            prepareStore: store =>
            {
                // The stored mark picks the scene: without it the run is expected to reach
                // Scenes.Tut, with it Scenes.Game.
                if (tutorialDone)
                {
                    store.SetString("tutorial", "done");
                }
            });
        run.StepUntil(() => run.Runtime.SceneName == scene, 600);
        run.Step(10);

        var texts = new List<string>();
        foreach (var root in run.Runtime.Roots)
        {
            Collect(root, texts);
        }

        // Without this a walk that found no labels would pass, since no text means no missing
        // character.
        Assert.NotEmpty(texts);
        var missing = texts.SelectMany(text => text).Where(c => !FontAtlas.Codepoints.Contains(c)).Distinct();
        Assert.Empty(missing);
    }

    /// <summary>
    /// Adds to the caller's list, going depth first. Nothing here asks whether a node is shown, so
    /// a hidden node's label counts as well.
    /// </summary>
    private static void Collect(Node node, List<string> texts)
    {
        foreach (var behavior in node.Behaviors)
        {
            if (behavior is UiLabel label)
            {
                texts.Add(label.Text);
            }
        }

        foreach (var child in node.Children)
        {
            Collect(child, texts);
        }
    }
}
