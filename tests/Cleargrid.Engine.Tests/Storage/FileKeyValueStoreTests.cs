/*
 * Exercises FileKeyValueStore against a real temporary folder: what survives a save and a reopen,
 * and what happens when the prefs file is damaged, partly unusable, linked elsewhere or not a
 * file. xUnit builds a new instance of the class for each test, so no folder, log or clock is
 * shared between tests. A typical test plants bytes or an odd entry at PrefsPath, calls Open, then
 * checks the values, the log and the entries on disk. Because the clock starts at a fixed time,
 * the names of files set aside can be written out in full.
 */
using System.Text;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Storage;
using Newtonsoft.Json.Linq;

namespace Cleargrid.Engine.Tests.Storage;

public sealed class FileKeyValueStoreTests : IDisposable
{
    /// <summary>
    /// This instant becomes the stamp in names such as ".corrupt-20300506T120000Z". Changing it
    /// means changing the literals in the tests below.
    /// </summary>
    private static readonly DateTimeOffset s_noon = new(2030, 5, 6, 12, 0, 0, TimeSpan.Zero);

    private readonly TemporaryFolder _folder = new();
    private readonly MemoryLog _log = new();
    private readonly SteppedClock _clock = new(s_noon);

    private string PrefsPath => _folder[FileKeyValueStore.FileName];

    /// <summary>
    /// Each call builds another store over the same folder, so a second Open sees what reached the
    /// disk and nothing that the first store merely holds in memory.
    /// </summary>
    private FileKeyValueStore Open() => new(_folder.Path, _log, _clock);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Saved_values_come_back_in_a_new_store_with_their_types_and_case_sensitive_keys()
    {
        // The two spellings of "best" take the two ends of the int range, so a store that folded
        // case or narrowed numbers would fail. "switched" is written first as text and then as a
        // number, and the later kind must win.
        var store = Open();
        store.SetInt("Best", int.MaxValue);
        store.SetInt("best", int.MinValue);
        store.SetString("name", "Zoë \"quoted\" \\ back\nline \u2603");
        store.SetString("empty", "");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        store.SetString("switched", "text");
        store.SetInt("switched", 3);
        store.Save();

        var again = Open();
        Assert.Equal(int.MaxValue, again.GetInt("Best"));
        Assert.Equal(int.MinValue, again.GetInt("best"));
        Assert.False(again.HasKey("BEST"));
        Assert.Equal("Zoë \"quoted\" \\ back\nline \u2603", again.GetString("name"));
        Assert.True(again.HasKey("empty"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(3, again.GetInt("switched"));
        Assert.Empty(_log.Lines);

        // An integer is a JSON number and a string a JSON string, in one object.
        var file = JObject.Parse(File.ReadAllText(PrefsPath));
        Assert.Equal(JTokenType.Integer, file["Best"]!.Type);
        Assert.Equal(JTokenType.String, file["name"]!.Type);
        Assert.Equal(JTokenType.Integer, file["switched"]!.Type);
    }

    [Fact]
    public void Writes_change_only_memory_until_saved_and_a_value_of_the_other_kind_reads_as_the_fallback()
    {
        var store = Open();
        store.SetInt("score", 5);
        store.SetString("label", "x");
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(5, store.GetInt("score"));
        Assert.Equal("fallback", store.GetString("score", "fallback"));
        Assert.Equal(-1, store.GetInt("label", -1));
        Assert.Equal(9, store.GetInt("missing", 9));
        // With no file on disk yet, the second store knows nothing of the 5 and returns the
        // default, 0.
        Assert.Equal(0, Open().GetInt("score"));
    }

    /// <summary>
    /// Each row is a label, shown when an assertion fails, and the file's bytes. In the mismatched
    /// row, 101 brackets open and 101 close, so counting depth alone would accept it; the kinds
    /// must be compared too. The last row is well-formed JSON of MaxFileBytes + 8 bytes, so its
    /// size is the only ground for refusing it.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "not JSON", Encoding.UTF8.GetBytes("best=12") },
        { "empty", [] },
        { "cut short", Encoding.UTF8.GetBytes("{\"best\":12,\"name\":\"ab") },
        { "an array", Encoding.UTF8.GetBytes("[1,2]") },
        { "a number", Encoding.UTF8.GetBytes("12") },
        { "text after the object", Encoding.UTF8.GetBytes("{\"best\":1} {\"best\":2}") },
        { "not UTF-8", [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}'] },
        { "NUL bytes", new byte[64] },
        { "brackets that do not match deep down", Encoding.UTF8.GetBytes("{\"best\":1,\"a\":" + new string('[', 100) + "}" + new string(']', 99) + "}") },
        { "cut short deep down", Encoding.UTF8.GetBytes("{\"best\":1,\"a\":" + new string('[', 100)) },
        { "too large to be ours", Encoding.UTF8.GetBytes("{\"k\":\"" + new string('a', FileKeyValueStore.MaxFileBytes) + "\"}") },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles), DisableDiscoveryEnumeration = true)]
    public void A_file_that_is_not_one_JSON_object_is_moved_aside_whole_and_the_store_starts_empty(string what, byte[] bytes)
    {
        File.WriteAllBytes(PrefsPath, bytes);

        var store = Open();

        var aside = PrefsPath + ".corrupt-20300506T120000Z";
        Assert.True(File.Exists(aside), what);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        // The file was moved, not copied: nothing remains under the prefs name until the next
        // save.
        Assert.False(File.Exists(PrefsPath));
        Assert.Empty(store.Keys);
        // One error must name both paths, so that a reader of the log can find where the content
        // went.
        var error = Assert.Single(_log.Errors);
        Assert.Contains(PrefsPath, error, StringComparison.Ordinal);
        Assert.Contains(aside, error, StringComparison.Ordinal);

        // Going on works: the next save writes a fresh file and leaves the aside copy alone.
        store.SetInt("best", 3);
        store.Save();
        Assert.Equal(3, Open().GetInt("best"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    /// <summary>
    /// The clock does not advance between the two opens, so both files would get the same stamp.
    /// The second must take the suffix "-1" rather than overwrite the first.
    /// </summary>
    [Fact]
    public void A_second_corrupt_file_in_the_same_second_gets_its_own_aside_name()
    {
        File.WriteAllText(PrefsPath, "first");
        _ = Open();
        File.WriteAllText(PrefsPath, "second");
        _ = Open();

        Assert.Equal("first", File.ReadAllText(PrefsPath + ".corrupt-20300506T120000Z"));
        Assert.Equal("second", File.ReadAllText(PrefsPath + ".corrupt-20300506T120000Z-1"));
    }

    [Fact]
    public void Values_that_are_neither_integer_nor_string_are_left_out_named_and_kept_in_a_copy_of_the_file()
    {
        // The single-quoted key and the trailing comment are not strict JSON but must be
        // tolerated. 3000000000 is an integer, yet above int.MaxValue (2147483647), so it is
        // dropped like the other kinds. "when" looks like a date and must stay the exact text, not
        // be parsed and reformatted.
        const string Text = "{'best': 40, \"ratio\": 0.5, \"on\": true, \"none\": null, \"list\": [1, {\"a\": 2}], "
            + "\"huge\": 3000000000, \"nested\": {\"x\": 1}, \"name\": \"Ann\", \"when\": \"2030-01-01T00:00:00Z\"} // note";
        File.WriteAllText(PrefsPath, Text);

        var store = Open();

        Assert.Equal(["best", "name", "when"], store.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(40, store.GetInt("best"));
        Assert.Equal("2030-01-01T00:00:00Z", store.GetString("when"));
        var error = Assert.Single(_log.Errors);
        foreach (var key in new[] { "ratio", "on", "none", "list", "huge", "nested" })
        {
            Assert.Contains($"\"{key}\"", error, StringComparison.Ordinal);
        }

        var copy = PrefsPath + ".corrupt-20300506T120000Z";
        Assert.Contains(copy, error, StringComparison.Ordinal);
        Assert.Equal(Text, File.ReadAllText(copy));
        // Unlike a file that cannot be parsed at all, this one is copied aside and also stays in
        // place, since opening alone must not rewrite it.
        Assert.Equal(Text, File.ReadAllText(PrefsPath));

        store.Save();
        Assert.Equal(Text, File.ReadAllText(copy));
        Assert.Equal(40, Open().GetInt("best"));
    }

    /// <summary>
    /// The first row puts 64 arrays inside the outer object, 65 levels in all. "kinds in turn"
    /// opens two levels per repeat, so 160. The row with strings and comments hides closing
    /// brackets that must not count as structure. A million levels would exhaust the stack of a
    /// scanner that recursed once per level. The last row's brackets leave at least 200 bytes of
    /// MaxFileBytes for the text the test puts around them.
    /// </summary>
    public static TheoryData<DeepValue> DeepValues =>
    [
        new("arrays 64 deep", Nest("[", "]", 64, "1")),
        new("objects 100 deep", Nest("{\"a\":", "}", 100, "1")),
        new("constructors 100 deep", Nest("new a(", ")", 100, "")),
        new("kinds in turn", Nest("[{'k':", "}]", 80, "null")),
        new("brackets in strings and comments below the reader's limit", Nest("[", "]", 70, "\"]}\\\"]\", ']', /* ]] */ // ]\n 2")),
        new("a million levels", Nest("[", "]", 1_000_000, "")),
        new("as deep as the largest file allows", Nest("[", "]", (FileKeyValueStore.MaxFileBytes / 2) - 100, "")),
    ];

    [Theory]
    [MemberData(nameof(DeepValues), DisableDiscoveryEnumeration = true)]
    public void A_value_nested_past_the_reader_limit_is_dropped_alone_and_the_other_values_stay(DeepValue deep)
    {
        // "tutorial" comes after the deep value, so it is found only if reading resumes exactly
        // where that value ends. The brackets in "listSlots" are part of a string and must come
        // back as text.
        var text = "{\"highscore\": 1250, \"deep\": " + deep.Text + ", \"listSlots\": \"[{\\\"spriteID\\\":2}]\", \"tutorial\": 1}";
        File.WriteAllText(PrefsPath, text);

        var store = Open();

        Assert.Equal(["highscore", "listSlots", "tutorial"], store.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(1250, store.GetInt("highscore"));
        Assert.Equal("[{\"spriteID\":2}]", store.GetString("listSlots"));
        var error = Assert.Single(_log.Errors);
        Assert.Contains("\"deep\"", error, StringComparison.Ordinal);
        Assert.Equal(text, File.ReadAllText(PrefsPath + ".corrupt-20300506T120000Z"));

        store.Save();
        Assert.Equal(1, Open().GetInt("tutorial"));
    }

    /// <summary>
    /// Nest("[", "]", 3, "1") gives "[[[1]]]". The depth counts repeats of the opening text, which
    /// may itself open more than one level.
    /// </summary>
    private static string Nest(string open, string close, int depth, string inside) =>
        string.Concat(Enumerable.Repeat(open, depth)) + inside + string.Concat(Enumerable.Repeat(close, depth));

    /// <summary>A value too long to show in a test's name, named instead.</summary>
    public sealed record DeepValue(string Name, string Text)
    {
        /// <summary>
        /// The text a record generates by default would include Text, which is two million
        /// characters in the million-level row.
        /// </summary>
        public override string ToString() => Name;
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_ignored_and_removed()
    {
        File.WriteAllText(PrefsPath, "{\"best\":7}");
        // The leftover holds a newer value, 8, but is cut off. The store must answer 7 from the
        // real file, and the empty log shows that the clean-up is not reported as a problem.
        File.WriteAllText(PrefsPath + FileKeyValueStore.TemporarySuffix, "{\"best\":8,\"na");

        var store = Open();

        Assert.Equal(7, store.GetInt("best"));
        Assert.False(File.Exists(PrefsPath + FileKeyValueStore.TemporarySuffix));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_save_that_cannot_write_logs_an_error_and_leaves_the_old_file()
    {
        var store = Open();
        store.SetInt("best", 1);
        store.Save();

        // A folder where the temporary file must go makes the write fail, even for root.
        Directory.CreateDirectory(PrefsPath + FileKeyValueStore.TemporarySuffix);
        store.SetInt("best", 2);
        store.Save();

        var error = Assert.Single(_log.Errors);
        Assert.Contains("could not save", error, StringComparison.Ordinal);
        Assert.Contains(PrefsPath, error, StringComparison.Ordinal);
        // The comparison is with the exact text, so it also pins the compact form without spaces.
        // The failed save loses nothing in memory: the store still answers 2.
        Assert.Equal("{\"best\":1}", File.ReadAllText(PrefsPath));
        Assert.Equal(2, store.GetInt("best"));
    }

    [Fact]
    public void A_save_into_a_folder_that_went_missing_creates_it()
    {
        // Neither "later" nor "data" exists, so two levels have to be created before the file can
        // be written, and without a log line.
        var nested = Path.Combine(_folder.Path, "later", "data");
        var store = new FileKeyValueStore(nested, _log, _clock);
        store.SetString("k", "v");
        store.Save();

        Assert.Equal("v", new FileKeyValueStore(nested, _log, _clock).GetString("k"));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The second argument is the wording expected after the path and " is ". The temporary
    /// folder's path is known only at run time and attribute arguments must be constants, so
    /// "{folder}" stands in the text and is replaced before the comparison.
    /// </summary>
    [Theory]
    [InlineData("folder", "a folder, not a file")]
    [InlineData("pipe", "a device, a pipe or a socket, not a file")]
    [InlineData("link to an endless device", "a link to /dev/zero, a device, a pipe or a socket, not a file")]
    [InlineData("link to a folder", "a link to {folder}/elsewhere, a folder, not a file")]
    [InlineData("link to nothing", "a link to {folder}/elsewhere/gone.json, which does not exist")]
    [InlineData("link in a loop", "a link that cannot be followed")]
    public async Task A_prefs_path_that_is_not_a_file_is_named_once_and_left_alone_while_the_run_goes_on(string what, string named)
    {
        Directory.CreateDirectory(_folder["elsewhere"]);
        switch (what)
        {
            case "folder":
                Directory.CreateDirectory(PrefsPath);
                // The file inside lets the snapshot show that the folder was neither emptied nor
                // replaced.
                File.WriteAllText(Path.Combine(PrefsPath, "inside"), "kept");
                break;
            case "pipe":
                OddFiles.Make(OddFiles.Pipe, PrefsPath);
                break;
            case "link to an endless device":
                File.CreateSymbolicLink(PrefsPath, "/dev/zero");
                break;
            case "link to a folder":
                File.CreateSymbolicLink(PrefsPath, "elsewhere");
                break;
            case "link to nothing":
                File.CreateSymbolicLink(PrefsPath, "elsewhere/gone.json");
                break;
            // The two links point at each other, prefs to "loop" and "loop" back to prefs, so
            // following them never reaches an entry.
            default:
                File.CreateSymbolicLink(PrefsPath, "loop");
                File.CreateSymbolicLink(_folder["loop"], FileKeyValueStore.FileName);
                break;
        }

        // Taken after the odd entry is in place and before the store opens. The comparison at the
        // end then catches a replaced entry as well as a stray temporary or aside file.
        var before = _folder.Snapshot();

        // A pipe that nobody writes to would block a plain read for ever.
        var store = await Task.Run(Open).WaitAsync(TimeSpan.FromSeconds(30));
        store.SetInt("best", 1);
        store.Save();
        // The second save checks that the problem is not logged again: a single line must cover
        // the open and both saves.
        store.Save();

        Assert.Equal(1, store.GetInt("best"));
        Assert.Single(_log.Lines);
        var error = Assert.Single(_log.Errors);
        Assert.StartsWith($"{PrefsPath} is {named.Replace("{folder}", _folder.Path, StringComparison.Ordinal)}", error, StringComparison.Ordinal);
        Assert.EndsWith("; the game runs without saving", error, StringComparison.Ordinal);
        Assert.Equal(before, _folder.Snapshot());
    }

    [Fact]
    public void A_prefs_file_that_is_a_link_is_read_and_saved_through_it_and_stays_a_link()
    {
        // A link to a link, each relative to its own folder, as a player keeps the file on another drive.
        var target = _folder["elsewhere/real.json"];
        Directory.CreateDirectory(_folder["elsewhere"]);
        File.WriteAllText(target, "{\"best\":5}");
        File.CreateSymbolicLink(_folder["hop"], "elsewhere/real.json");
        File.CreateSymbolicLink(PrefsPath, "hop");

        var store = Open();
        Assert.Equal(5, store.GetInt("best"));
        store.SetInt("best", 6);
        store.Save();

        Assert.Equal("{\"best\":6}", File.ReadAllText(target));
        // Replacing the entry at PrefsPath itself would turn the link into a regular file and
        // leave the old value in the target. Both links must keep their targets while the file at
        // the end of the chain changes.
        Assert.Equal("hop", new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal("elsewhere/real.json", new FileInfo(_folder["hop"]).LinkTarget);
        // The full list of entries shows that no temporary file stays behind, beside the link or
        // beside its target.
        Assert.Equal(["elsewhere", "elsewhere/real.json", "hop", FileKeyValueStore.FileName], _folder.Snapshot().Keys);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_link_to_a_file_that_does_not_parse_keeps_a_copy_of_it_and_stays_a_link()
    {
        var target = _folder["elsewhere/real.json"];
        Directory.CreateDirectory(_folder["elsewhere"]);
        File.WriteAllText(target, "{\"best\":");
        // This target is an absolute path, unlike the relative links of the test above.
        File.CreateSymbolicLink(PrefsPath, target);

        var store = Open();
        Assert.Empty(store.Keys);
        var aside = PrefsPath + ".corrupt-20300506T120000Z";
        Assert.Equal("{\"best\":", File.ReadAllText(aside));
        // The aside entry must be a regular file with the bytes in it. Moving the link itself
        // would only give the damaged file another name, and the next save through the link could
        // then not leave the original text intact.
        Assert.Null(new FileInfo(aside).LinkTarget);
        Assert.Contains(aside, Assert.Single(_log.Errors), StringComparison.Ordinal);

        store.SetInt("best", 2);
        store.Save();
        // Saving goes through the link and repairs the target, while the aside copy keeps the
        // broken text.
        Assert.Equal(target, new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal("{\"best\":2}", File.ReadAllText(target));
        Assert.Equal("{\"best\":", File.ReadAllText(aside));
    }
}
