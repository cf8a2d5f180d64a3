/*
 * Tests the store across process borders, with a child host program that opens the same folder.
 * One test passes values both ways between this process and the child. The other kills a child
 * again and again while it saves in a loop, then checks that the file is whole and holds at least
 * the last save the child reported. The counter and the padding derived from it tie each file to
 * one single save.
 */
using System.Globalization;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Storage;
using Newtonsoft.Json.Linq;

namespace Cleargrid.Engine.Tests.Storage;

public sealed class StoreAcrossProcessesTests : IDisposable
{
    // The child host's keys and padding, repeated here because the test does not reference the child host.
    private const string CounterKey = "counter";
    private const string PaddingKey = "padding";

    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Values_saved_here_are_read_by_a_new_process_and_the_other_way_round()
    {
        var log = new MemoryLog();
        var store = new FileKeyValueStore(_folder.Path, log);
        store.SetInt("Best", 120);
        store.SetInt("best", -5);
        store.SetString("name", "Zoë \"q\"\nline");
        store.Save();

        // The child reads only what Save put on disk. "absent" was never set and must be printed
        // as null.
        var (code, output) = ChildHostProcess.Run("get", _folder.Path, "Best", "best", "name", "absent");

        Assert.Equal(0, code);
        Assert.Equal("{\"Best\":120,\"best\":-5,\"name\":\"Zoë \\\"q\\\"\\nline\",\"absent\":null}", output);

        (code, _) = ChildHostProcess.Run("set", _folder.Path, "score=int:7", "label=string:hé llo", "Best=int:121");
        Assert.Equal(0, code);

        // A new store is needed because the first one read the folder before the child changed it.
        // "best" must still be -5, although the child set only the other keys.
        var reread = new FileKeyValueStore(_folder.Path, log);
        Assert.Equal(7, reread.GetInt("score"));
        Assert.Equal("hé llo", reread.GetString("label"));
        Assert.Equal(121, reread.GetInt("Best"));
        Assert.Equal(-5, reread.GetInt("best"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_saving_process_killed_at_any_moment_leaves_a_whole_file_no_older_than_its_last_reported_save()
    {
        const int Rounds = 60;
        var random = new SeededRandom(20300506);
        var prefs = _folder[FileKeyValueStore.FileName];
        var first = new FileKeyValueStore(_folder.Path, new MemoryLog());
        first.SetInt(CounterKey, 0);
        first.SetString(PaddingKey, Padding(0));
        first.Save();
        var onDisk = 0;
        for (var round = 0; round < Rounds; round++)
        {
            int confirmed;
            using (var child = ChildHostProcess.Start("save-loop", _folder.Path))
            {
                // Each run goes on from what the killed one left.
                Assert.Equal($"start {onDisk}", child.ReadLine());
                // The lowest counter the file may hold; it rises with each line the child reports.
                confirmed = onDisk;
                var savesBeforeKill = random.Range(0, 8);
                for (var i = 0; i < savesBeforeKill; i++)
                {
                    confirmed = SavedCounter(child.ReadLine());
                }

                // A varying spin moves the kill to a different point of the save cycle each round.
                Thread.SpinWait(random.Range(0, 200_000));
                child.Kill();
                // Lines sent before the kill but not yet read also count as reported saves, so the
                // output is drained before judging the file.
                foreach (var late in child.ReadToEnd())
                {
                    confirmed = SavedCounter(late);
                }
            }

            var file = JObject.Parse(File.ReadAllText(prefs));
            var counter = file[CounterKey]!.Value<int>();
            // The kill can fall after a save and before its report. With 12 reported, the file may
            // hold 12 or 13, but not 11, which would be a lost save.
            Assert.True(
                counter == confirmed || counter == confirmed + 1,
                $"round {round}: the file holds {counter}, the child had reported {confirmed} saved");
            // Padding from another save, or cut short, would not match the counter next to it.
            Assert.Equal(Padding(counter), file[PaddingKey]!.Value<string>());
            onDisk = counter;
        }

        // An aside file would mean that some child had found the prefs file unreadable when it
        // started.
        Assert.DoesNotContain(Directory.EnumerateFiles(_folder.Path), name => name.Contains(FileKeyValueStore.AsideMarker, StringComparison.Ordinal));
    }

    /// <summary>
    /// Both letter and length follow from the counter: 30 gives 'e' repeated 3110 times (2000 +
    /// 1110). Lengths stay between 2000 and 7999, so successive files differ in size.
    /// </summary>
    private static string Padding(int counter) => new((char)('a' + (counter % 26)), 2000 + (counter * 37 % 6000));

    /// <summary>
    /// A null line means that the child's output ended early, which fails here rather than in the
    /// parser.
    /// </summary>
    private static int SavedCounter(string? line)
    {
        Assert.NotNull(line);
        Assert.StartsWith("saved ", line, StringComparison.Ordinal);
        return int.Parse(line["saved ".Length..], CultureInfo.InvariantCulture);
    }
}
