/*
 * Checks the texts that SavedGame and SavedShape write, and which stored saves SavedGame.Problem
 * reports before a game is restored. The theory writes a good score and board into a file store,
 * lets one BadSaves action overwrite part of it, and expects a problem to come back. Its
 * counterpart expects null for an empty store and for a save that is whole. ShapeText and Slots
 * build the JSON by hand, so that the inputs do not depend on the writer being checked.
 */
using Cleargrid.Board;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Storage;
using Cleargrid.Pieces;

namespace Cleargrid.Tests.Board;

public sealed class SavedGameTests : IDisposable
{
    /// <summary>
    /// A flat piece of two cells: size1 counts the columns and size2 the rows, so the map is one
    /// row of two. The text is compared character for character, so key order and the explicit null
    /// for Point matter.
    /// </summary>
    private const string FlatTwo = "{\"totalBlock\":2,\"size1\":2,\"size2\":1,\"weight\":6,\"shapetype\":0,\"map\":[[1,1]],\"Point\":null}";

    /// <summary>
    /// xUnit makes a new instance for each case, so stores never share a folder between cases, and
    /// Dispose removes the folder with whatever was written.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-saved-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Stored_texts_are_the_writers_defaults()
    {
        var shape = new ShapeClass { totalBlock = 2, size1 = 2, size2 = 1, weight = 6, shapetype = Cleargrid.Pieces.Shape.ShapeType.I0, map = new[,] { { 1, 1 } } };
        List<Table.SaveSlot> slots =
        [
            new() { Point = new PointInt(0, 0), isActive = true, spriteID = 2 },
            new() { Point = new PointInt(0, 1), isActive = false, spriteID = -1 },
        ];

        // The literals pin the stored format: renaming or reordering a serialised member fails
        // here, before it could make existing saves unreadable.
        Assert.Equal(FlatTwo, SavedShape.Write(shape));
        Assert.Equal("null", SavedShape.Write(null));
        Assert.Equal("[{\"Point\":{\"x\":0,\"y\":0},\"isActive\":true,\"spriteID\":2},{\"Point\":{\"x\":0,\"y\":1},\"isActive\":false,\"spriteID\":-1}]", SavedGame.WriteSlots(slots));
        Assert.True(SavedShape.TryRead(FlatTwo, out var read, out _));
        // Writing the shape that was just read must give the same text, which shows that the round
        // trip drops no field the text carries.
        Assert.Equal(FlatTwo, SavedShape.Write(read));
    }

    /// <summary>
    /// Each entry pairs a label with an action that runs after the good score and board are stored.
    /// It must spoil the save by itself, because the test asks only whether there is a problem and
    /// not which one.
    /// </summary>
    public static TheoryData<string, Action<IKeyValueStore>> BadSaves => new()
    {
        { "score is text", store => store.SetString("saveScore", "12") },
        { "negative score", store => store.SetInt("saveScore", -3) },
        { "shape does not parse", store => store.SetString("drag1", "{\"size1\":") },
        { "shape larger than the grid", store => store.SetString("drag0", ShapeText(6, 1, "[[1,1,1,1,1,1]]")) },
        { "sizes disagree with the map", store => store.SetString("drag0", ShapeText(2, 2, "[[1,1]]")) },
        { "ragged map", store => store.SetString("drag0", ShapeText(2, 2, "[[1,1],[1]]")) },
        { "a 2 in the map", store => store.SetString("drag0", ShapeText(2, 1, "[[1,2]]")) },
        { "no block", store => store.SetString("drag0", ShapeText(2, 1, "[[0,0]]")) },
        { "no map", store => store.SetString("drag0", "{\"size1\":1,\"size2\":1}") },
        { "unknown shape type", store => store.SetString("drag0", "{\"size1\":1,\"size2\":1,\"shapetype\":40,\"map\":[[1]]}") },
        { "piece colour outside the list", store => { store.SetString("drag2", ShapeText(1, 1, "[[1]]")); store.SetInt("colorDrag2", 10); } },
        { "board shorter than 64", store => store.SetString("listSlots", Slots(63, spriteID: 0)) },
        { "board colour outside the list", store => store.SetString("listSlots", Slots(64, spriteID: 10)) },
        { "board record without a position", store => store.SetString("listSlots", "[" + string.Join(',', Enumerable.Repeat("{\"isActive\":false}", 64)) + "]") },
        { "board record without a colour", store => store.SetString("listSlots", Slots(64, spriteID: 0).Replace(",\"spriteID\":0}", "}", StringComparison.Ordinal)) },
        { "board record without its state", store => store.SetString("listSlots", Slots(64, spriteID: 0).Replace("\"isActive\":true,", "", StringComparison.Ordinal)) },
        { "board not a list", store => store.SetString("listSlots", "{}") },
        { "board is null", store => store.SetString("listSlots", "null") },
    };

    [Theory]
    [MemberData(nameof(BadSaves))]
    public void A_save_that_cannot_be_restored_whole_is_named(string what, Action<IKeyValueStore> spoil)
    {
        var store = new FileKeyValueStore(_folder, new MemoryLog());
        // This base is valid by itself: colour 9 is the last index of a list of ten. A reported
        // problem therefore comes from the action that follows.
        store.SetInt("saveScore", 40);
        store.SetString("listSlots", Slots(64, spriteID: 9));
        spoil(store);

        Assert.True(SavedGame.Problem(store, traySize: 3, cellCount: 64, colorCount: 10) is not null, what);
    }

    [Fact]
    public void A_whole_save_and_no_save_have_no_problem()
    {
        var store = new FileKeyValueStore(_folder, new MemoryLog());
        // A store without any of the keys means no saved game, which is not an error.
        Assert.Null(SavedGame.Problem(store, 3, 64, 10));

        store.SetInt("saveScore", 40);
        store.SetString("drag0", FlatTwo);
        store.SetInt("colorDrag0", 9);
        store.SetString("drag1", "null");
        // Colour 99 is out of range but does no harm here, because drag1 holds "null" and an empty
        // tray place has no piece to colour.
        store.SetInt("colorDrag1", 99);
        store.SetString("listSlots", Slots(64, spriteID: -1));
        Assert.Null(SavedGame.Problem(store, 3, 64, 10));
    }

    /// <summary>
    /// The sizes and the map are inserted as given, so a case can make them disagree. Doubled
    /// braces are literal braces in an interpolated string.
    /// </summary>
    private static string ShapeText(int size1, int size2, string map) =>
        $"{{\"totalBlock\":1,\"size1\":{size1},\"size2\":{size2},\"weight\":1,\"shapetype\":0,\"map\":{map},\"Point\":null}}";

    /// <summary>
    /// Records run row by row with the row in x and the column in y: k = 10 gives x 1 and y 2.
    /// </summary>
    private static string Slots(int count, int spriteID) =>
        "[" + string.Join(',', Enumerable.Range(0, count).Select(k => $"{{\"Point\":{{\"x\":{k / 8},\"y\":{k % 8}}},\"isActive\":true,\"spriteID\":{spriteID}}}")) + "]";
}
