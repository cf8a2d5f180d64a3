using System.Globalization;
using Cleargrid.App;
using Cleargrid.App.State;
using Cleargrid.Board;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Serialization;
using Cleargrid.Engine.Storage;
using Cleargrid.Game;
using Cleargrid.Pieces;
using Cleargrid.Shared;
using Cleargrid.Tests.App.Automation;
using FsCheck;
using FsCheck.Fluent;
using Newtonsoft.Json.Linq;

namespace Cleargrid.Tests.Game;

/// <summary>
/// A saved game in prefs.json with its parts damaged (the board's cells, the pieces and their colours, the score)
/// and a damaged kept tier table beside it: the game starts into play, restores the saved game whole or starts
/// afresh (never half of it), plays on, and keeps every other stored value.
/// </summary>
public sealed class SavedGameFuzzTests
{
    private const int Cells = 64;

    /// <summary>A count of saved blocks that the test cannot tell; large enough that no sum of cells undoes it.</summary>
    private const int Unknown = -1_000_000;

    private const string Single = "{\"totalBlock\":1,\"size1\":1,\"size2\":1,\"weight\":8,\"shapetype\":7,\"map\":[[1]],\"Point\":null}";

    private const string FlatTwo = "{\"totalBlock\":2,\"size1\":2,\"size2\":1,\"weight\":6,\"shapetype\":0,\"map\":[[1,1]],\"Point\":null}";

    [Fuzz(300, Arbitrary = [typeof(Inputs)])]
    public void Whatever_the_saved_game_holds_the_game_restores_it_whole_or_starts_afresh_and_plays_on(SavedPrefs prefs)
    {
        var folder = FolderWith(prefs.Bytes);
        var unsaved = FolderWith(prefs.Bytes);
        try
        {
            var log = new MemoryLog();
            var store = new FileKeyValueStore(folder, log);
            var before = store.Keys.ToDictionary(key => key, key => Describe(store, key));

            // The saved game as it was read: the game rewrites it as it plays.
            var saved = new MemoryKeyValueStore();
            foreach (var key in store.Keys)
            {
                if (store.GetString(key, NotAString) is var text && text != NotAString)
                {
                    saved.SetString(key, text);
                }
                else
                {
                    saved.SetInt(key, store.GetInt(key));
                }
            }

            var runtime = StartGame(store, folder, log);
            if (runtime.SceneName == Scenes.Tut)
            {
                Assert.False(store.HasKey("tutorial"));
                return;
            }

            var manager = runtime.FindFirst<GameManager>();
            Assert.NotNull(manager);
            AssertWholeOrFresh(saved, StateDump.Capture(runtime), manager.IsContinueUsed, DealtWithoutSavedGame(unsaved));

            // Every stored value but the saved game's own (which play rewrites) and the best (which a restored
            // score may raise) is as it was.
            foreach (var (key, value) in before.Where(entry => !IsSavedGameKey(entry.Key) && entry.Key != "highscore"))
            {
                Assert.True(Describe(store, key) == value, $"\"{key}\" was {value}, is {Describe(store, key)}");
            }

            // The restored position plays: a few of the bot's drops go through the pointer path.
            for (var move = 0; move < 3 && BotMoves.Next(manager) is { } drag; move++)
            {
                ScriptRunner.Play(runtime, drag);
            }

            runtime.NotifyQuit();
            store.Save();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
            Directory.Delete(unsaved, recursive: true);
        }
    }

    private static string FolderWith(byte[] prefs)
    {
        var folder = Directory.CreateTempSubdirectory("cleargrid-savefuzz-").FullName;
        File.WriteAllBytes(Path.Combine(folder, FileKeyValueStore.FileName), prefs);
        return folder;
    }

    private static Runtime StartGame(IKeyValueStore store, string folder, MemoryLog log)
    {
        var runtime = GameApp.Start(store, new SeededRandom(9), log, new GameSettings { DataFolder = folder }, GameFixture.NoAds);
        for (var frame = 0; frame < 10 && runtime.SceneName is not (Scenes.Game or Scenes.Tut); frame++)
        {
            runtime.Step(GameApp.FixedFrameTime);
        }

        runtime.Step(GameApp.FixedFrameTime);
        return runtime;
    }

    /// <summary>
    /// The tray that a start deals from the same stored values with the saved game's own taken out (the tier table
    /// among them decides the draws): the tray of a start that ignores the saved game.
    /// </summary>
    private static List<string> DealtWithoutSavedGame(string folder)
    {
        var log = new MemoryLog();
        var store = new FileKeyValueStore(folder, log);
        foreach (var key in store.Keys.Where(IsSavedGameKey).ToList())
        {
            store.DeleteKey(key);
        }

        var state = StateDump.Capture(StartGame(store, folder, log));
        Assert.Equal(Scenes.Game, state.scene);
        return [.. state.tray!.Select(piece => Json.Write(piece))];
    }

    /// <summary>
    /// Either nothing of the saved game shows (an empty board, no score, the tray a start without it deals), or its
    /// board, its score, its continue and every tray place do: a saved piece in its shape and colour, a used place
    /// empty (all three used: a fresh tray, as play refills it), a place saved with no piece the piece dealt there.
    /// </summary>
    private static void AssertWholeOrFresh(IKeyValueStore store, GameState state, bool continueUsed, List<string> dealt)
    {
        var blocks = state.board!.Sum(row => row.Count(cell => cell != '.'));
        var tray = state.tray!.Select(piece => Json.Write(piece)).ToList();
        if (blocks == 0 && state.score == 0 && tray.SequenceEqual(dealt) && !continueUsed)
        {
            return;
        }

        var savedCells = SavedBlocks(store);
        Assert.True(savedCells == blocks || savedCells == Unknown, $"the board shows {blocks} blocks, the saved game has {savedCells?.ToString(CultureInfo.InvariantCulture) ?? "no whole board"}");
        var score = Describe(store, SavedGame.ScoreKey);
        Assert.True(score == "absent" ? state.score == 0 : score == $"int {state.score}", $"the score shown is {state.score}, the saved one {score}");
        var used = Describe(store, SavedGame.ContinueUsedKey);
        Assert.True(used is "absent" or "int 0" or "int 1", $"the saved game was restored with \"{SavedGame.ContinueUsedKey}\" {used}");
        Assert.True(continueUsed == (used == "int 1"), $"the continue is {(continueUsed ? "used" : "unused")}, the saved game says {used}");

        var shapes = new ShapeClass?[GameManager.TraySize];
        for (var i = 0; i < GameManager.TraySize; i++)
        {
            var key = SavedShape.Key(i);
            if (store.HasKey(key))
            {
                Assert.True(SavedShape.TryRead(store.GetString(key, "?"), out shapes[i], out var problem), $"\"{key}\" {problem}, yet the rest of the saved game was restored");
            }
        }

        var allUsed = Enumerable.Range(0, GameManager.TraySize).All(i => store.HasKey(SavedShape.Key(i)) && shapes[i] is null);
        for (var i = 0; i < GameManager.TraySize; i++)
        {
            var shown = state.tray![i];
            if (!store.HasKey(SavedShape.Key(i)))
            {
                Assert.True(tray[i] == dealt[i], $"tray place {i} has no saved piece and shows {tray[i]}, not the piece dealt there, {dealt[i]}");
            }
            else if (shapes[i] is { map: { } map } shape)
            {
                var rows = Enumerable.Range(0, map.GetLength(0)).Select(r => string.Concat(Enumerable.Range(0, map.GetLength(1)).Select(c => map[r, c] == 1 ? '1' : '0')));
                Assert.NotNull(shown);
                Assert.Equal(rows, shown.rows);
                var color = Describe(store, SavedShape.ColorKey(i));
                Assert.True(color == "absent" ? shown.color == 0 : color == $"int {shown.color}", $"tray place {i} shows colour {shown.color}, the saved one is {color}");
            }
            else
            {
                Assert.True(allUsed ? shown is not null : shown is null, $"tray place {i}, saved used, shows {tray[i]}");
            }
        }
    }

    /// <summary>The blocks the saved board holds (none when the save has no board), or null when it holds no whole board.</summary>
    private static int? SavedBlocks(IKeyValueStore store)
    {
        if (!store.HasKey(SavedGame.SlotsKey))
        {
            return 0;
        }

        try
        {
            if (JToken.Parse(store.GetString(SavedGame.SlotsKey, "[]")) is not JArray cells || cells.Count < Cells
                || !cells.Take(Cells).All(cell => cell is JObject record && record["isActive"] is not null && record["spriteID"] is not null))
            {
                return null;
            }

            var blocks = 0;
            foreach (var cell in cells.Take(Cells))
            {
                if ((int?)cell["spriteID"] is >= 0)
                {
                    // A state that is no true or false (a number, say) is read by the reader's own rules: not counted here.
                    blocks += cell["isActive"]!.Type == JTokenType.Boolean ? ((bool)cell["isActive"]! ? 1 : 0) : Unknown;
                }
            }

            return blocks < 0 ? Unknown : blocks;
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            return null;
        }
    }

    private static bool IsSavedGameKey(string key) =>
        key is SavedGame.ScoreKey or SavedGame.SlotsKey or SavedGame.ContinueUsedKey || key.StartsWith(SavedShape.KeyPrefix, StringComparison.Ordinal) || key.StartsWith(SavedShape.ColorKeyPrefix, StringComparison.Ordinal);

    // A text no fuzzed value holds tells a stored number from a stored string.
    private const string NotAString = "\uFFFF not a string \uFFFF";

    private static string Describe(IKeyValueStore store, string key) =>
        !store.HasKey(key) ? "absent"
        : store.GetString(key, NotAString) is var text && text != NotAString ? "string " + text
        : "int " + store.GetInt(key);

    public sealed record SavedPrefs(byte[] Bytes)
    {
        public override string ToString() => HostileText.Preview(Bytes);
    }

    public static class Inputs
    {
        /// <summary>A board of 64 cells, a few of them filled with colours 0 to 5.</summary>
        private static readonly string s_board = "[" + string.Join(',', Enumerable.Range(0, Cells).Select(k =>
            $"{{\"Point\":{{\"x\":{k % 8},\"y\":{k / 8}}},\"isActive\":{(k % 5 == 0 ? "true" : "false")},\"spriteID\":{(k % 5 == 0 ? k % 6 : -1)}}}")) + "]";

        /// <summary>The members of a whole saved game, and values as stored.</summary>
        private static readonly (string Key, string Value)[] s_whole =
        [
            ("tutorial", "1"),
            ("highscore", "120"),
            (SavedGame.ScoreKey, "40"),
            (SavedGame.SlotsKey, HostileText.Quote(s_board)),
            (SavedShape.Key(0), HostileText.Quote(FlatTwo)),
            (SavedShape.ColorKey(0), "2"),
            (SavedShape.Key(1), HostileText.Quote("null")),
            (SavedShape.Key(2), HostileText.Quote(Single)),
            (SavedShape.ColorKey(2), "4"),
            (SavedGame.ContinueUsedKey, "1"),
            (TierTableLoader.DataKey, HostileText.Quote(DifficultyTiers.DefaultTable)),
        ];

        /// <summary>Boards whose size disagrees with the board's, whose cells sit off the board or twice, or whose colours do not exist.</summary>
        private static readonly Gen<string> s_oddBoards =
            from count in Gen.Choose(0, 80)
            from x in Gen.OneOf(Gen.Choose(-3, 10), Gen.Elements(int.MinValue, int.MaxValue))
            from y in Gen.OneOf(Gen.Choose(-3, 10), Gen.Elements(int.MinValue, int.MaxValue))
            from colour in Gen.OneOf(Gen.Choose(-3, 12), Gen.Elements(int.MinValue, int.MaxValue))
            from every in Gen.Choose(1, 9)
            select "[" + string.Join(',', Enumerable.Range(0, count).Select(k => k % every == 0
                ? $"{{\"Point\":{{\"x\":{x},\"y\":{y}}},\"isActive\":true,\"spriteID\":{colour}}}"
                : $"{{\"Point\":{{\"x\":{k % 8},\"y\":{k / 8}}},\"isActive\":false,\"spriteID\":-1}}")) + "]";

        private static Gen<string> Spoilt(string key, string value)
        {
            var inner = value.StartsWith('"') ? (string)JToken.Parse(value)! : null;
            var damaged = new List<(int, Gen<string>)>
            {
                (3, HostileText.Scalar),
                (1, HostileText.Deep),
                (1, HostileText.Value),
            };
            if (inner is not null)
            {
                damaged.Add((6, HostileText.Damage(inner).Select(HostileText.Quote)));
            }
            else
            {
                damaged.Add((3, HostileText.Damage(value)));
            }

            if (key == SavedGame.SlotsKey)
            {
                damaged.Add((6, s_oddBoards.Select(HostileText.Quote)));
            }

            return Gen.Frequency([.. damaged]);
        }

        private static Gen<List<(string Key, string Value)>> Members() =>
            All(s_whole.Select(member => Gen.Frequency(
                    (5, Gen.Constant<(string, string)?>(member)),
                    (3, Spoilt(member.Key, member.Value).Select(value => ((string, string)?)(member.Key, value))),
                    (1, Gen.Constant<(string, string)?>(null)))))
                .SelectMany(members => Gen.Choose(0, 3).Select(twice =>
                {
                    var kept = members.Where(m => m is not null).Select(m => m!.Value).ToList();

                    // Now and then a member comes twice, the second time with the whole value.
                    if (twice == 0 && kept.Count > 0)
                    {
                        kept.Add(s_whole.First(w => w.Key == kept[^1].Item1));
                    }

                    return kept;
                }));

        private static Gen<List<T>> All<T>(IEnumerable<Gen<T>> parts) => parts.Aggregate(
            Gen.Constant(new List<T>()),
            (sofar, part) => sofar.SelectMany(list => part.Select(item => new List<T>(list) { item })));

        public static Arbitrary<SavedPrefs> Prefs() => HostileText.Bytes(Gen.Frequency(
                (9, Members().Select(members => "{" + string.Join(",", members.Select(m => $"{HostileText.Quote(m.Key)}:{m.Value}")) + "}")),
                (1, Members().Select(members => "{" + string.Join(",", members.Select(m => $"{HostileText.Quote(m.Key)}:{m.Value}")) + "}").SelectMany(HostileText.Damage))))
            .Select(bytes => new SavedPrefs(bytes))
            .ToArbitrary();
    }
}
