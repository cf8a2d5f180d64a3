/*
 * Starts the built program's simulate command with a table or an output option it cannot use and
 * checks how it turns each one down. Each row of Refused pairs such an input with the line
 * expected on standard error. The test method turns the input into a file, a folder or extra
 * arguments under a temporary folder, runs the program as a child process, and compares the
 * outcome. xUnit builds a new instance for each case, so no case sees another's files.
 */
using Cleargrid.Desktop.CommandLine;

namespace Cleargrid.Desktop.Tests.Program;

/// <summary>What <c>simulate</c> refuses before any game runs: exit code 2 and one line on standard error, each case.</summary>
public sealed class LabRefusalProgramTests : IDisposable
{
    /// <summary>
    /// SCORE has to be replaced by a number before use. Rows made from this differ only in their
    /// score, so the weights are not what gets such a table refused.
    /// </summary>
    private const string Row = "{'weight':[1,1,1,1,1,1,1,1,1,1,1,1,1],'score':SCORE}";

    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-labrefusal-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// In the second column "big", "folder" and text starting with "--" are instructions to the
    /// test's switch; other text is written to the table file as it stands.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        // name of the case, what the table file holds or what is given, and the one line told, with {table} and {folder}
        // for the paths: placeholders no temporary folder's name can hold
        { "scores that do not rise", "[" + Row.Replace("SCORE", "300") + "," + Row.Replace("SCORE", "150") + "," + Row.Replace("SCORE", "600") + "]", "{table}: row 1 has the score 150, not above row 0's 300: the scores rise from row to row (the last row's is never compared)" },
        { "a misspelt key", "[{'wieght':[1,1,1,1,1,1,1,1,1,1,1,1,1],'score':150}]", "{table}: row 0 has the key 'wieght'; a row holds only 'weight' and 'score'" },
        { "weights written as strings", "[{'weight':['1','1','1','1','1','1','1','1','1','1','1','1','1'],'score':150}]", "{table}: row 0: weight 0 is written as a string (\"1\"); weights are whole numbers, written without quotes" },
        { "an object instead of a list", Row.Replace("SCORE", "150"), "{table}: the table is a JSON object, not a list of rows" },
        { "text that is not JSON", "tiers: easy, then hard", "{table}: the table is not JSON text (line 1, position 1)" },
        { "a file over 1 MiB", "big", "{table}: is larger than 1048576 bytes" },
        { "a folder", "folder", "{table}: is a folder, not a file" },
        { "--out in a missing folder", "--out missing/report", "--out: '{folder}/missing/report' is in a folder that does not exist ({folder}/missing); the lab makes the last folder only" },
        { "--out on an existing file", "--out file.txt", "--out: '{folder}/file.txt' exists and is not a folder" },
        { "a sweep of a tier the table lacks", "--sweep 3:O0=0..2", "table.json: the sweep 3:O0=0..2:1 names tier 3, but the table has tiers 0 to 1" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_table_or_an_output_simulate_cannot_use_is_one_line_and_exit_code_2_before_any_game(string what, string given, string told)
    {
        var table = Path.Combine(_folder, "table.json");
        var args = new List<string> { "simulate", "--games", "2", "--config", table };
        // Serves as the target of the "--out file.txt" case and is read back at the end to show it
        // was not overwritten.
        File.WriteAllText(Path.Combine(_folder, "file.txt"), "kept");
        switch (given)
        {
            case "big":
                // A row takes 47 characters plus its score and a comma, so 40,000 rows come to
                // about 2.1 million bytes, twice the limit. The scores rise from 1, which leaves
                // the size as the only thing to refuse.
                File.WriteAllText(table, "[" + string.Join(',', Enumerable.Range(1, 40_000).Select(i => Row.Replace("SCORE", i.ToString(System.Globalization.CultureInfo.InvariantCulture)))) + "]");
                break;
            case "folder":
                Directory.CreateDirectory(table);
                break;
            case var option when option.StartsWith("--", StringComparison.Ordinal):
                // A good table with tiers 0 and 1, so the refusal can only come from the option.
                File.WriteAllText(table, "[" + Row.Replace("SCORE", "150") + "," + Row.Replace("SCORE", "300") + "]");
                var (name, value) = (option.Split(' ')[0], option.Split(' ')[1]);
                args.AddRange([name, name == "--out" ? Path.Combine(_folder, value) : value]);
                break;
            default:
                File.WriteAllText(table, given);
                break;
        }

        var (exitCode, output, errors) = ProgramRun.Start([.. args]);

        Assert.True(exitCode == ExitCodes.Usage, $"{what}: exit code {exitCode}\n{errors}");
        // Only trailing newlines are trimmed, so a second line of errors would fail the
        // comparison.
        Assert.Equal($"cleargrid: {told.Replace("{table}", table, StringComparison.Ordinal).Replace("{folder}", _folder, StringComparison.Ordinal)}", errors.TrimEnd('\n'));
        Assert.DoesNotContain("score mean", output, StringComparison.Ordinal);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(_folder, "file.txt")));
        Assert.False(Directory.Exists(Path.Combine(_folder, "missing")));
    }
}
