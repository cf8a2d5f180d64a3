using Cleargrid.Lab.Tables;

namespace Cleargrid.Lab.Tests.Tables;

public sealed class LabTableTests
{
    private const string Row = "{'weight':[1,1,1,1,1,1,1,1,1,1,1,1,1],'score':100}";

    [Theory]
    [InlineData("[" + Row + ",{'weight':[1,1,1,1,1,1,1,1,1,1,1,1],'score':200}]", "row 1 has 12 weights")]
    [InlineData("[" + Row + "," + Row + ",{'score':300}]", "row 2 has 0 weights")]
    [InlineData("[" + Row + ",null]", "row 1 has 0 weights")]
    [InlineData("[" + Row + ",{'weight':'many','score':200}]", "row 1: the table does not parse")]
    [InlineData("[" + Row + ",{'weight':[1,1,1,1,1,1,1,1,1,1,1,1,1],'score':'high'}]", "row 1: the table does not parse")]
    [InlineData("[" + Row + ",{'weight':[1,1,1,", "the table does not parse")]
    [InlineData("not a table", "the table does not parse")]
    [InlineData("[]", "holds no rows")]
    [InlineData("[{'weight':[1,1,1,1,-1,1,1,1,1,1,1,1,1],'score':100}]", "row 0 has the negative weight -1 at position 4")]
    [InlineData("[" + Row + ",{'weight':[0,0,0,0,0,0,0,0,0,0,0,0,0],'score':200}]", "row 1 has no weight above 0")]
    public void A_table_the_game_cannot_play_is_refused_with_a_message_naming_the_row(string text, string message)
    {
        var error = Assert.Throws<LabTableException>(() => LabTable.Parse(text, "hard.json"));

        Assert.StartsWith("hard.json: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_is_read_named_after_the_file_and_its_errors_name_the_path()
    {
        var folder = Directory.CreateTempSubdirectory("cleargrid-table-").FullName;
        try
        {
            var good = Path.Combine(folder, "easy.json");
            var bad = Path.Combine(folder, "short.json");
            File.WriteAllText(good, "[{'weight':[0,0,0,0,0,0,0,1,0,0,0,0,0],'score':100},{'weight':[0,0,0,0,0,0,0,2,0,0,0,0,1],'score':200}]");
            File.WriteAllText(bad, "[{'weight':[1],'score':100}]");

            var table = LabTable.Load(good);

            Assert.Equal("easy.json", table.Name);
            Assert.Equal(2, table.TierCount);
            Assert.Equal(2.0 / 3, table.WeightShares(1)[7], 12);
            Assert.Equal(1.0 / 3, table.WeightShares(1)[12], 12);
            Assert.StartsWith(bad + ": row 0 has 1 weights", Assert.Throws<LabTableException>(() => LabTable.Load(bad)).Message, StringComparison.Ordinal);
            Assert.Contains("cannot be read", Assert.Throws<LabTableException>(() => LabTable.Load(Path.Combine(folder, "none.json"))).Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_built_in_table_is_the_games_own()
    {
        Assert.Equal(16, LabTable.Default.TierCount);
        Assert.Equal(150, LabTable.Default.Rows[0].score);
        Assert.Equal(LabTable.DefaultName, LabTable.Default.Name);
    }
}
