/*
 * Checks which pictures GameApp.SpritesToMakeAhead picks for the stored settings. The store is
 * filled before GameApp.Start, and the result is compared as a set with the whole catalogue, the
 * marked blocks and the guide pictures, in the four combinations of the two settings.
 */
using Cleargrid.App;
using Cleargrid.Art;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Storage;
using Cleargrid.Presentation;

namespace Cleargrid.Tests.App;

public sealed class MadeAheadTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_window_makes_ahead_every_picture_but_the_marks_while_off_and_the_guide_once_the_lessons_are_done(bool marksOn, bool lessonsDone)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(BlockPatterns.PatternsKey, marksOn ? 1 : -1);
        if (lessonsDone)
        {
            store.SetInt(Cleargrid.Tutorial.Tutorial.TutorialKey, 1);
        }

        var runtime = GameApp.Start(store, new SeededRandom(1), new MemoryLog());
        var ahead = GameApp.SpritesToMakeAhead(runtime).ToHashSet();
        var all = ArtCatalog.Sprites(runtime).ToHashSet();
        var marked = SpriteArt.For(runtime).MarkedBlocks.ToHashSet();
        var guide = GuideArt.For(runtime).All.ToHashSet();

        Assert.Subset(all, ahead);
        Assert.Equal(marksOn, marked.IsSubsetOf(ahead));
        Assert.Equal(!lessonsDone, guide.IsSubsetOf(ahead));
        // The full set is cut down in place, so this must follow the check that nothing outside
        // the catalogue was picked. What is left has to be made ahead whatever the settings.
        all.ExceptWith(marked);
        all.ExceptWith(guide);
        Assert.Subset(ahead, all);
        // The subset checks above would also pass with only some of an unwanted group made ahead;
        // here not one may be.
        Assert.True(marksOn || !ahead.Overlaps(marked));
        Assert.True(!lessonsDone || !ahead.Overlaps(guide));
    }
}
