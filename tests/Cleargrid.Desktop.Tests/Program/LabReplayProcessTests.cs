/*
 * Plays one game in the lab inside the test process, writes its moves out as a script of drags,
 * and replays them through the play command that README.md shows. The end state dumped by that run
 * must have the lab game's score and board and show the game-over popup. This ties the lab, the
 * program and the README together: a change to one that the others do not follow fails here.
 */
using Cleargrid.Lab.Play;
using Cleargrid.Lab.Runs;
using Cleargrid.Lab.Tables;
using Newtonsoft.Json.Linq;

namespace Cleargrid.Desktop.Tests.Program;

public sealed class LabReplayProcessTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-lab-replay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_READMEs_replay_command_plays_a_lab_game_to_the_same_end_for_the_same_drops()
    {
        var settings = new LabSettings { Games = 1, Seed = 8, Jobs = 1, KeepMoves = true };
        var game = Assert.Single(LabRunner.Run(LabTable.Default, settings, () => new ModelDriver(LabTable.Default, settings)).Games);
        Assert.True(game.Moves > 0);

        var script = Path.Combine(_folder, "drops.txt");
        // The wait follows the last drop because the game-over popup has to be up by the time the
        // state is dumped.
        File.WriteAllLines(script, [.. game.MoveList!.Select(m => $"drag {m.Piece} {m.Column} {m.Row}"), "wait 2"]);
        var end = Path.Combine(_folder, "end.json");
        // Single fails the test when the README has no such line, and also when it has two.
        var shown = File.ReadLines(Path.Combine(Repository.Root, "README.md")).Single(line => line.Contains("./play --seed SEED", StringComparison.Ordinal));
        var command = shown.Replace("SEED", game.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            + $" --headless --script '{script}' --dump-state '{end}'";

        // Temporary files the command makes through TMPDIR land in the folder that Dispose
        // deletes.
        var (exitCode, _, errors) = ProgramRun.Shell(start => start.Environment["TMPDIR"] = _folder, command);

        Assert.True(exitCode == 0, errors);
        // Exit code 0 is not enough: a script command that fails is logged and the run goes on.
        Assert.DoesNotContain("error:", errors, StringComparison.Ordinal);
        var state = JObject.Parse(File.ReadAllText(end));
        Assert.Equal(game.Score, (int)state["score"]!);
        Assert.Equal(game.FinalBoard, state["board"]!.Select(row => (string)row!));
        Assert.True((bool)state["popups"]!["gameOver"]!);
    }
}
