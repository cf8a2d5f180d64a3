/*
 * Checks what the running game writes to its store and how a new start reads it back, including
 * saves that hold used tray places, odd shapes or damaged values. Tests build a GameSceneFixture,
 * whose optional callback fills the store before the game restores from it, then act through
 * pauses, drops and waits. What was written is read through OnDisk, which opens a second store on
 * the game's folder. SlotsText and RowsOf translate between eight row strings, '.' for an empty
 * cell and a digit for a colour, and the saved list of 64 records.
 */
using Cleargrid.Board;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Storage;
using Cleargrid.Game;
using Cleargrid.Pieces;
using Cleargrid.Platform.Advertising;
using Cleargrid.Rules;
using Cleargrid.Shared;

using Cleargrid.Tests.Board;
using Cleargrid.Tests.Pieces;

namespace Cleargrid.Tests.Game;

/// <summary>The running game kept in the real store across pauses, quits and fresh starts on the same folder.</summary>
public sealed class SavedGameFlowTests
{
    /// <summary>
    /// The exact saved text of a flat two-block bar; it is compared character by character, so
    /// member order and spacing matter.
    /// </summary>
    private const string FlatTwo = "{\"totalBlock\":2,\"size1\":2,\"size2\":1,\"weight\":6,\"shapetype\":0,\"map\":[[1,1]],\"Point\":null}";

    private const string Empty = "........";

    [Fact]
    public void A_pause_stores_the_texts_of_the_board_and_the_tray_a_used_position_as_null()
    {
        using var game = new GameSceneFixture();
        game.SetBoard("22......", Empty, Empty, Empty, Empty, Empty, Empty, "......5.");
        // Removes the block at column 1 of row 0. Its record below turns inactive but keeps
        // spriteID 2, so only isActive tells whether a cell is filled.
        BoardRows.Take(game.Table, 1, 0);
        game.Piece(0, Shape.ShapeType.I0, 3, "11");
        game.Use(1);
        game.SetScore(17);

        game.Runtime.NotifyPause(true);

        var stored = OnDisk(game);
        Assert.StartsWith("[{\"Point\":{\"x\":0,\"y\":0},\"isActive\":true,\"spriteID\":2},{\"Point\":{\"x\":0,\"y\":1},\"isActive\":false,\"spriteID\":2},", stored.GetString("listSlots"), StringComparison.Ordinal);
        // In a saved Point, x is the row and y the column: the 5 in column 6 of row 7 is stored as
        // x 7, y 6.
        Assert.Contains("{\"Point\":{\"x\":7,\"y\":6},\"isActive\":true,\"spriteID\":5}", stored.GetString("listSlots"), StringComparison.Ordinal);
        Assert.Equal(FlatTwo, stored.GetString("drag0"));
        // The fallback of -1 differs from the expected number, so a key that was never written
        // fails here.
        Assert.Equal(3, stored.GetInt("colorDrag0", -1));
        Assert.Equal("null", stored.GetString("drag1"));
        Assert.Equal(17, stored.GetInt("saveScore", -1));
    }

    [Fact]
    public void The_position_the_moves_ended_on_stays_saved_until_the_result_which_deletes_it_on_disk_for_good()
    {
        using var game = new GameSceneFixture();
        game.EndMoves();
        Assert.True(game.Manager.IsMovesOver);

        // The last drop ended the moves, and that position is on disk: a restart ends it again.
        var ended = OnDisk(game);
        Assert.Equal(game.Rows(), RowsOf(ended.GetString("listSlots")));
        // The last drop used place 0, so that place is stored as the text "null" while place 1
        // still holds its piece.
        Assert.Equal("null", ended.GetString("drag0"));
        Assert.Equal(Json(game.Tray[1]), ended.GetString("drag1"));
        Assert.Equal(1, ended.GetInt("saveScore", -1));
        Assert.Equal(0, ended.GetInt("continueUsed", -1));

        // A pause inside the grey-out's second and a half writes the same position.
        game.Runtime.NotifyPause(true);
        Assert.Equal(ended.GetString("listSlots"), OnDisk(game).GetString("listSlots"));

        // The result deletes it on disk at once; a pause or a quit after it brings nothing back.
        game.Wait(1.6);
        // The wait of 1.6 seconds outlasts the grey-out, so the result is showing by now.
        Assert.True(game.Manager.popupGameOver!.IsShown);
        AssertNoSavedGame(OnDisk(game));
        game.Runtime.NotifyPause(false);
        game.Runtime.NotifyQuit();

        var stored = OnDisk(game);
        AssertNoSavedGame(stored);
        // The best score outlives the deletion, because it is not part of the saved game.
        Assert.Equal(1, stored.GetInt(ScoreKeeper.HighScoreKey, -1));
    }

    [Fact]
    public void A_new_start_on_the_same_store_restores_board_tray_and_score_with_the_used_place_still_empty()
    {
        using var first = new GameSceneFixture();
        first.SetBoard("3.......", Empty, Empty, Empty, Empty, Empty, Empty, ".......7");
        first.Piece(0, Shape.ShapeType.L0, 4, "111", "001");
        first.Single(1);
        first.Single(2);
        first.Drop(1, 2, 2);
        Assert.Equal(1, first.Manager.Score);

        // The settled drop is on disk already: no pause, no quit.
        using var next = new GameSceneFixture(store => CopyStore(first.Folder, store), seed: 99);

        Assert.Equal(first.Rows(), next.Rows());
        Assert.Equal(Json(first.Tray[0]), Json(next.Tray[0]));
        Assert.Equal(Shape.ShapeType.L0, next.Tray[0].shapeType);
        Assert.Equal(4, next.Tray[0].color);
        Assert.Null(next.Tray[1].shape);
        Assert.Equal(Json(first.Tray[2]), Json(next.Tray[2]));
        Assert.Equal(1, next.Manager.Score);
        Assert.Equal("1", next.Manager.scoreTxt!.Text);
        Assert.Equal(1, next.Manager.HighScore);

        // The restored score is not handed on to the next new game.
        Assert.Equal(0, ScenesManager.In(next.Runtime)!.LessonPoints);
    }

    [Fact]
    public void A_saved_piece_of_a_shape_no_type_has_is_the_rules_piece_and_plays_as_its_map_says()
    {
        // A 'Z0' whose map is a gapped bar: no orientation of any type has it.
        const string GappedBar = "{\"totalBlock\":2,\"size1\":3,\"size2\":1,\"weight\":12,\"shapetype\":12,\"map\":[[1,0,1]],\"Point\":null}";
        using var game = new GameSceneFixture(store =>
        {
            store.SetInt("saveScore", 5);
            store.SetString("drag0", GappedBar);
            store.SetInt("colorDrag0", 6);
            store.SetString("listSlots", SlotsText(["1111111.", .. Enumerable.Repeat(Empty, 6), ".1......"]));
        });

        var piece = Assert.IsType<TrayPiece>(game.Model.Tray[0]);
        // The form follows the map and not the shapetype number: "101" is three cells wide but
        // counts two blocks.
        Assert.Equal(("101", 2, 6), (Maps.Rows(piece.Form.Map), piece.Form.Blocks, piece.Colour));

        // Where an end would land on the block at (1, 7) it is refused; with its gap over that block it is placed.
        game.Drop(0, 1, 7);
        Assert.NotNull(game.Model.Tray[0]);
        game.Drop(0, 0, 7);
        Assert.Null(game.Model.Tray[0]);
        Assert.Equal("616.....", game.Rows()[7]);
        Assert.Equal(5 + 2, game.Model.Score);
        Assert.False(game.Log.HasErrors, string.Join("\n", game.Log.Errors));
    }

    /// <summary>
    /// Null leaves the key out of the store, which must count the same as a stored 0: the continue
    /// is still unused.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_restored_position_without_a_move_ends_at_once_and_offers_the_continue_only_if_the_game_has_not_used_it(int? continueUsed, bool offered)
    {
        using var game = new GameSceneFixture(
            store =>
            {
                store.SetString("listSlots", SlotsText(PlacementFlowTests.Crowded));
                // Three full 3x3 pieces, none of which fits on the crowded board, so the moves are
                // over as soon as the game has started.
                store.SetString("drag0", BigText);
                store.SetString("drag1", BigText);
                store.SetString("drag2", BigText);
                if (continueUsed is { } used)
                {
                    store.SetInt("continueUsed", used);
                }
            },
            ads: new AdSimulation(LoadDelaySeconds: 1));

        Assert.Equal(PlacementFlowTests.Crowded, game.Rows());
        Assert.True(game.Manager.IsMovesOver);
        game.Wait(1.6);
        // Exactly one of the two popups shows: the continue if it is offered, otherwise the game
        // over.
        Assert.Equal(offered, game.State().popups!["continue"]);
        Assert.Equal(!offered, game.Manager.popupGameOver!.IsShown);
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    public void A_place_saved_used_stays_empty_and_the_tray_refills_only_once_all_three_are_used(params bool[] used)
    {
        using var game = new GameSceneFixture(store =>
        {
            for (var i = 0; i < used.Length; i++)
            {
                store.SetString($"drag{i}", used[i] ? "null" : FlatTwo);
                store.SetInt($"colorDrag{i}", 3);
            }
        });

        if (used.All(place => place))
        {
            // Saved with all three used (play never leaves a tray so): refilled, as play would have.
            Assert.All(game.Tray, piece => Assert.NotNull(piece.shape));
            return;
        }

        Assert.Equal(used, game.Tray.Select(piece => piece.shape is null));
        Assert.Equal(used, game.State().tray!.Select(piece => piece is null));
        game.Runtime.NotifyPause(true);
        // Saving again must write the same texts back, so a used place stays "null" across any
        // number of restarts without a drop.
        Assert.Equal(used.Select(place => place ? "null" : FlatTwo), Enumerable.Range(0, 3).Select(i => OnDisk(game).GetString($"drag{i}")));

        // Each held piece goes on a row of its own; the last of them brings the refill, none before.
        var holding = Enumerable.Range(0, used.Length).Where(i => !used[i]).ToList();
        // Here index is the tray place and row counts the drops from 0. With places 1 and 2 held,
        // place 1 goes on row 0 and place 2 on row 1.
        foreach (var (index, row) in holding.Select((index, row) => (index, row)))
        {
            // Checked before each drop, so a refill that came too early would fail here.
            Assert.Contains(game.Tray, piece => piece.shape is null);
            game.Drop(index, 0, row);
            // Each bar adds two points, giving 2 and then 4; two blocks in a row of eight never
            // complete a line.
            Assert.Equal(2 * (row + 1), game.Manager.Score);
        }

        Assert.All(game.Tray, piece => Assert.NotNull(piece.shape));
    }

    /// <summary>
    /// The cases are a board of one record where 64 are needed, a text that is no JSON, a piece
    /// nine cells wide, and a colour of 12. The colour case leaves its text unused, since the test
    /// stores a number for it.
    /// </summary>
    [Theory]
    [InlineData("listSlots", "[{\"Point\":{\"x\":0,\"y\":0},\"isActive\":true,\"spriteID\":1}]")]
    [InlineData("listSlots", "not json")]
    [InlineData("drag2", "{\"size1\":9,\"size2\":1,\"map\":[[1,1,1,1,1,1,1,1,1]]}")]
    [InlineData("colorDrag0", "")]
    public void A_save_that_cannot_be_restored_whole_is_ignored_as_a_whole_with_one_line(string key, string text)
    {
        // The game below is given no seed, so the comparison holds only while the fixture's
        // default draws the same first piece as seed 5.
        var drawn = DrawnTray(seed: 5);
        using var game = new GameSceneFixture(store =>
        {
            store.SetInt(ScoreKeeper.HighScoreKey, 80);
            store.SetInt("saveScore", 40);
            // Everything stored up to here can be restored; the one value written after it spoils
            // the save, by replacing a good value or adding a bad one.
            store.SetString("listSlots", SlotsText(["1.......", Empty, Empty, Empty, Empty, Empty, Empty, Empty]));
            store.SetString("drag0", FlatTwo);
            store.SetInt("colorDrag0", 1);
            if (key == "colorDrag0")
            {
                store.SetInt(key, 12);
            }
            else
            {
                store.SetString(key, text);
            }
        });

        Assert.All(game.Rows(), row => Assert.Equal(Empty, row));
        Assert.Equal(drawn.Json, Json(game.Tray[0]));
        // The saved 40 is dropped with the rest, while the best of 80 stays because it is kept
        // apart from the saved game.
        Assert.Equal(0, game.Manager.Score);
        Assert.Equal(80, game.Manager.HighScore);
        Assert.Single(game.Log.Errors, line => line.StartsWith("the saved game is ignored", StringComparison.Ordinal));
    }

    private static readonly string BigText = "{\"totalBlock\":9,\"size1\":3,\"size2\":3,\"weight\":12,\"shapetype\":9,\"map\":[[1,1,1],[1,1,1],[1,1,1]],\"Point\":null}";

    /// <summary>
    /// Reads the folder afresh, so it sees what has reached the disk and not what the running game
    /// holds in memory. It has its own log, which keeps its messages out of the game's.
    /// </summary>
    private static FileKeyValueStore OnDisk(GameSceneFixture game) => new(game.Folder, new MemoryLog());

    /// <summary>
    /// Asks for the keys themselves, so an empty text or a 0 left behind still fails; the key is
    /// the failure message.
    /// </summary>
    private static void AssertNoSavedGame(IKeyValueStore stored) =>
        Assert.All(["saveScore", "listSlots", "drag0", "drag1", "drag2", "colorDrag0", "colorDrag1", "continueUsed"], key => Assert.False(stored.HasKey(key), key));

    /// <summary>The board rows of a saved "listSlots" text, as <see cref="GameSceneFixture.Rows"/> shows them.</summary>
    private static List<string> RowsOf(string slots)
    {
        Assert.True(SavedGame.TryReadSlots(slots, 64, 10, out var records, out var problem), problem);
        // Records run row by row: column 6 of row 7 is record 6 + 8 * 7 = 62. An inactive record
        // shows as '.' whatever its spriteID, and a colour must be 0 to 9 to give one digit.
        return [.. Enumerable.Range(0, 8).Select(y => string.Concat(Enumerable.Range(0, 8).Select(x => records[x + (8 * y)] is { isActive: true } cell ? (char)('0' + cell.spriteID) : '.')))];
    }

    private static void CopyStore(string folder, IKeyValueStore into)
    {
        var saved = new FileKeyValueStore(folder, new MemoryLog());
        foreach (var key in saved.Keys)
        {
            // The store does not tell a key's type, so int.MinValue serves as the sign that no
            // number is held and the value is copied as text. No stored number may therefore be
            // int.MinValue.
            if (saved.GetInt(key, int.MinValue) is var number && number != int.MinValue)
            {
                into.SetInt(key, number);
            }
            else
            {
                into.SetString(key, saved.GetString(key));
            }
        }
    }

    /// <summary>
    /// Lets pieces of two games be compared by shape; the colour is not in this text and has to be
    /// compared separately.
    /// </summary>
    private static string Json(DragDetect piece) => SavedShape.Write(piece.shape);

    /// <summary>The first piece a fresh game of this seed draws, and its colour.</summary>
    private static (string Json, int Color) DrawnTray(ulong seed)
    {
        using var fresh = new GameSceneFixture(seed: seed);
        return (Json(fresh.Tray[0]), fresh.Tray[0].color);
    }

    /// <summary>
    /// The reverse of RowsOf; it needs at least eight rows of eight characters, or the indexing
    /// throws.
    /// </summary>
    private static string SlotsText(IReadOnlyList<string> rows)
    {
        var records = new List<Table.SaveSlot>();
        for (var k = 0; k < 64; k++)
        {
            var (x, y) = (k % 8, k / 8);
            var c = rows[y][x];
            // For k = 62 the character comes from column 6 of row 7 and the Point is (7, 6), row
            // first as the game writes it. '5' becomes 5 and an empty cell gets -1.
            records.Add(new Table.SaveSlot { Point = new PointInt(k / 8, k % 8), isActive = c != '.', spriteID = c == '.' ? -1 : c - '0' });
        }

        return SavedGame.WriteSlots(records);
    }
}
