/*
 * Checks how LabTable turns JSON text into a table and how it words a refusal. Parse takes the
 * text with a name for its messages, while Load takes a path, so the file tests first write into a
 * temporary folder that belongs to the test instance and goes away in Dispose. The theories pair
 * one input with a part of the expected message. They cover bad rows, the object a server serves
 * around a table, and paths that are not small text files. The last test pins a few values of the
 * built-in table.
 */
using Cleargrid.Lab.Tables;
using Cleargrid.Testing;

namespace Cleargrid.Lab.Tests.Tables;

public sealed class LabTableTests : IDisposable
{
    /// <summary>
    /// A valid row of 13 weights. Many bad cases put it first, so the row they expect to be named
    /// is 1 or 2 and the test proves that rows count from 0.
    /// </summary>
    private const string Row = "{'weight':[1,1,1,1,1,1,1,1,1,1,1,1,1],'score':100}";

    /// <summary>
    /// A valid table of two rows with rising scores. Only weights 7 and 12 are ever above 0, which
    /// keeps the shares checked below easy to work out.
    /// </summary>
    private const string Easy = "[{'weight':[0,0,0,0,0,0,0,1,0,0,0,0,0],'score':100},{'weight':[0,0,0,0,0,0,0,2,0,0,0,0,1],'score':200}]";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so cases that write the same
    /// file name do not meet in one folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-table-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Each case breaks one rule, and the text before it stays valid so that the named row is the
    /// broken one. Scores must rise strictly: with three equal rows, row 1 is reported because its
    /// 100 is not above row 0's 100, and row 2 is never named. The score 99999999999 is a whole
    /// number but larger than an int can hold, so it gets the general parse message.
    /// </summary>
    [Theory]
    [InlineData("[" + Row + ",{'weight':[1,1,1,1,1,1,1,1,1,1,1,1],'score':200}]", "row 1 has 12 weights")]
    [InlineData("[" + Row + "," + Row + ",{'score':300}]", "row 2 has 0 weights")]
    [InlineData("[" + Row + ",null]", "row 1 is empty")]
    [InlineData("[" + Row + ",{'weight':'many','score':200}]", "row 1: 'weight' is a JSON string, not a list of 13 whole numbers")]
    [InlineData("[" + Row + ",{'weight':[1,1,1,1,1,1,1,1,1,1,1,1,1],'score':'high'}]", "row 1: the score is written as a string (\"high\"); a score is a whole number")]
    [InlineData("[{'weight':[1,1,1,1,1,1,1,'5',1,1,1,1,1],'score':100}]", "row 0: weight 7 is written as a string (\"5\"); weights are whole numbers, written without quotes")]
    [InlineData("[{'weight':[1,1,1,1,1,1,1,1.5,1,1,1,1,1],'score':100}]", "row 0: weight 7 is 1.5, not a whole number")]
    [InlineData("[{'weight':[1,1,1,1,1,1,1,1,1,1,1,1,null],'score':100}]", "row 0: weight 12 is a JSON null, not a whole number")]
    [InlineData("[" + Row + ",{'wieght':[1,1,1,1,1,1,1,1,1,1,1,1,1],'score':200}]", "row 1 has the key 'wieght'; a row holds only 'weight' and 'score'")]
    [InlineData("[{'Weight':[1,1,1,1,1,1,1,1,1,1,1,1,1],'score':100}]", "row 0 has the key 'Weight'")]
    [InlineData("[" + Row + ",[1,2]]", "row 1 is a JSON array, not an object with 'weight' and 'score'")]
    [InlineData("{'weight':[1,1,1,1,1,1,1,1,1,1,1,1,1],'score':100}", "the table is a JSON object, not a list of rows")]
    [InlineData("[" + Row + ",{'weight':[1,1,1,", "the table is not JSON text (it ends before it is complete)")]
    [InlineData("not a table", "the table is not JSON text (from its first character)")]
    [InlineData("true-ish", "the table is not JSON text (line 1, position 4)")]
    [InlineData("[{'weight':[1,1,1,1,1,1,1,1,1,1,1,1,1],'score':99999999999}]", "row 0: the table does not parse")]
    [InlineData("[]", "holds no rows")]
    [InlineData("[{'weight':[1,1,1,1,-1,1,1,1,1,1,1,1,1],'score':100}]", "row 0 has the negative weight -1 at position 4")]
    [InlineData("[" + Row + ",{'weight':[0,0,0,0,0,0,0,0,0,0,0,0,0],'score':200}]", "row 1 has no weight above 0")]
    [InlineData("[" + Row + "," + Row + "," + Row + "]", "row 1 has the score 100, not above row 0's 100")]
    public void A_table_the_game_cannot_play_is_refused_with_a_message_naming_the_row(string text, string message)
    {
        var error = Assert.Throws<LabTableException>(() => LabTable.Parse(text, "hard.json"));

        // The name given to Parse must lead the message, whatever the problem is.
        Assert.StartsWith("hard.json: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_is_read_named_after_the_file_and_its_errors_name_the_path()
    {
        var good = Write("easy.json", Easy);
        var bad = Write("short.json", "[{'weight':[1],'score':100}]");

        var table = LabTable.Load(good);

        Assert.Equal("easy.json", table.Name);
        Assert.Equal(2, table.TierCount);
        // Row 1 weighs 2 at position 7 and 1 at position 12, a total of 3, so the shares are 2/3
        // and 1/3. They are compared to 12 decimal places because neither is exact in binary.
        Assert.Equal(2.0 / 3, table.WeightShares(1)[7], 12);
        Assert.Equal(1.0 / 3, table.WeightShares(1)[12], 12);
        // Errors carry the whole path, although the table's Name is only the file name.
        Assert.StartsWith(bad + ": row 0 has 1 weights", Assert.Throws<LabTableException>(() => LabTable.Load(bad)).Message, StringComparison.Ordinal);
        Assert.Equal(Path.Combine(_folder, "none.json") + ": does not exist", Assert.Throws<LabTableException>(() => LabTable.Load(Path.Combine(_folder, "none.json"))).Message);
    }

    /// <summary>
    /// Pairs a served text with a part of the expected message, where an empty message means that
    /// the text must load. In the first case the table sits inside a double-quoted string, so its
    /// quotes become escaped double quotes. In the last case the value is a bare list instead of
    /// text, and the refusal then speaks of the outer object.
    /// </summary>
    public static TheoryData<string, string> ServedObjects => new()
    {
        // What a server serves, as the remote example writes it: the table as the text of "Puzzle_config", beside other values.
        { "{\"Puzzle_config\": \"" + Easy.Replace("'", "\\\"", StringComparison.Ordinal) + "\", \"other\": \"x\"}", "" },
        { "\uFEFF{'Puzzle_config':\"" + Easy + "\"}", "" },
        { "{\"Puzzle_config\": \"[" + Row + ",{'weight':[1,1],'score':200}]\"}", "row 1 has 2 weights" },
        { "{\"other\": \"x\"}", "an object without \"Puzzle_config\"" },
        { "{\"Puzzle_config\": " + Easy + "}", "the table is a JSON object, not a list of rows" },
    };

    [Theory]
    [MemberData(nameof(ServedObjects))]
    public void The_object_a_server_serves_is_read_for_its_table_with_the_same_messages(string text, string message)
    {
        var path = Write("config.json", text);

        // The empty message has to be tested for here, because every string contains the empty
        // string and Assert.Contains would prove nothing.
        if (message.Length == 0)
        {
            var table = LabTable.Load(path);
            Assert.Equal(2, table.TierCount);
            // The same table written without the surrounding object must give equal weights, row
            // by row.
            Assert.Equal(LabTable.Load(Write("bare.json", Easy)).Rows.Select(row => row.weight), table.Rows.Select(row => row.weight));
            Assert.Equal("config.json", table.Name);
        }
        else
        {
            var error = Assert.Throws<LabTableException>(() => LabTable.Load(path)).Message;
            Assert.StartsWith(path + ": ", error, StringComparison.Ordinal);
            Assert.Contains(message, error, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(OddFiles.Pipe, "is a device, a pipe or a socket, not a file")]
    [InlineData(OddFiles.EndlessDevice, "is a device, a pipe or a socket, not a file")]
    [InlineData(OddFiles.Folder, "is a folder, not a file")]
    [InlineData("over 1 MiB", "is larger than 1048576 bytes")]
    [InlineData("not UTF-8", "is not UTF-8 text")]
    public void A_path_that_is_no_small_text_file_is_refused_unread(string kind, string message)
    {
        // Nothing exists at this path yet; the switch creates what the case needs.
        var path = Path.Combine(_folder, "table.json");
        switch (kind)
        {
            case "over 1 MiB":
                // A whole table, padded past the limit: the size alone refuses it.
                File.WriteAllText(path, Easy + new string(' ', LabTable.MaxFileBytes));
                break;
            case "not UTF-8":
                // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue one, so decoding
                // must fail between two valid brackets.
                File.WriteAllBytes(path, [(byte)'[', 0xC3, 0x28, (byte)']']);
                break;
            default:
                OddFiles.Make(kind, path);
                break;
        }

        var error = OddFiles.Within(() => Assert.Throws<LabTableException>(() => LabTable.Load(path)));

        // The whole message is compared, so the refusal may add nothing after the reason. The size
        // case also fixes the limit at 1048576 bytes.
        Assert.Equal($"{path}: {message}", error.Message);
    }

    [Fact]
    public void The_built_in_table_is_the_games_own()
    {
        // These values are pinned by hand, so a change to the built-in table has to be made here
        // too.
        Assert.Equal(16, LabTable.Default.TierCount);
        Assert.Equal(150, LabTable.Default.Rows[0].score);
        Assert.Equal(LabTable.DefaultName, LabTable.Default.Name);
    }

    /// <summary>
    /// Returns the full path, since Load repeats it in its messages. WriteAllText adds no byte
    /// order mark of its own, so only a text that starts with one puts it in the file.
    /// </summary>
    private string Write(string name, string text)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }
}
