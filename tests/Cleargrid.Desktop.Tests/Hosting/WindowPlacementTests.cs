/*
 * Covers how a window's size, position and fullscreen state are stored, read back and matched to
 * the monitors present. Files go to a temporary folder owned by one test instance; xunit builds a
 * new instance for each test case and disposes of it afterwards, so cases do not see each other's
 * files. Unusable stored text gives null and one logged error, while a placement that no longer
 * fits gives null or a size without a position.
 */
using Cleargrid.Desktop.CommandLine;
using Cleargrid.Desktop.Hosting;
using Cleargrid.Engine.Diagnostics;

namespace Cleargrid.Desktop.Tests.Hosting;

public sealed class WindowPlacementTests : IDisposable
{
    private static readonly ScreenArea[] s_twoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-placement-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_placement_written_reads_back_the_same_and_no_temporary_file_is_left()
    {
        // The position lies left of and below both sample monitors, which must not matter here:
        // reading returns what was stored, and fitting it to a screen is left to OnScreen.
        var placement = new WindowPlacement(new WindowSize(700, 520), (-40, 2000), Fullscreen: true);
        Assert.Null(placement.Write(_folder));

        Assert.Equal(placement, WindowPlacement.Read(_folder, new MemoryLog()));
        Assert.Equal([WindowPlacement.FileName], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("{\"width\":700,\"height\":520}", 700, 520, false)]
    [InlineData("{'width':700,'height':520,'x':-3,'y':9,'fullscreen':true}", 700, 520, true)]
    public void Stored_text_reads_as_a_placement(string text, int width, int height, bool fullscreen)
    {
        // The second row is in single quotes and has a negative x, and both must be accepted.
        // Position is not compared, so a row without x and y passes on size and fullscreen alone.
        var placement = WindowPlacement.Parse(text, out var problem);
        Assert.True(placement is not null, problem);
        Assert.Equal((new WindowSize(width, height), fullscreen), (placement.Size, placement.Fullscreen));
    }

    [Theory]
    [InlineData("")]
    [InlineData("[540,960]")]
    [InlineData("{\"width\":540}")]
    [InlineData("{\"width\":\"540\",\"height\":960}")]
    [InlineData("{\"width\":540.5,\"height\":960}")]
    [InlineData("{\"width\":16385,\"height\":960}")]
    [InlineData("{\"width\":540,\"height\":-1}")]
    [InlineData("{\"width\":540,\"height\":960,\"x\":10}")]
    [InlineData("{\"width\":540,\"height\":960,\"x\":10,\"y\":99999999999}")]
    [InlineData("{\"width\":540,\"height\":960,\"fullscreen\":\"yes\"}")]
    public void Damaged_text_is_no_placement_and_one_log_line(string text)
    {
        File.WriteAllText(Path.Combine(_folder, WindowPlacement.FileName), text);
        var log = new MemoryLog();

        Assert.Null(WindowPlacement.Read(_folder, log));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_folder_or_an_oversized_file_in_its_place_is_no_placement_and_one_log_line()
    {
        var path = Path.Combine(_folder, WindowPlacement.FileName);
        // The padding sits before the closing brace, so the text is still well-formed JSON but
        // longer than MaxBytes; its size is what rules it out.
        File.WriteAllText(path, "{\"width\":540,\"height\":960" + new string(' ', WindowPlacement.MaxBytes) + "}");
        var log = new MemoryLog();
        Assert.Null(WindowPlacement.Read(_folder, log));

        File.Delete(path);
        Directory.CreateDirectory(path);
        Assert.Null(WindowPlacement.Read(_folder, log));
        // Both reads share one log, so two errors mean one for each.
        Assert.Equal(2, log.Errors.Count);
    }

    public static TheoryData<int, int, int?, int?, int, string> Screens => new()
    {
        // width, height, x, y, the monitor the window opened on, where it goes ("none": the default window)
        { 700, 520, 100, 50, 0, "700x520 at 100,50" },
        { 1280, 1024, 1920, 0, 0, "1280x1024 at 1920,0" },  // wholly on the second monitor, opened on the first
        { 1900, 1000, null, null, 0, "1900x1000 nowhere" },
        { 1900, 1000, null, null, 1, "none" },               // left on the large monitor, now on the small one
        { 700, 520, 5000, 50, 1, "700x520 nowhere" },        // the monitor it stood on is gone: the desktop places it
        { 700, 520, 1800, 50, 0, "700x520 nowhere" },        // across two monitors: the desktop places it
        { 2000, 1080, null, null, 0, "none" },
        { 700, 520, null, null, 7, "none" },                 // no such monitor
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_placement_goes_where_it_fits_whole_and_nowhere_when_it_does_not(int width, int height, int? x, int? y, int current, string expected)
    {
        // A position exists when both coordinates are given; if either is null the placement
        // carries a size alone.
        var placement = new WindowPlacement(new WindowSize(width, height), x is { } left && y is { } top ? (left, top) : null, Fullscreen: false);
        // For example, 700 wide at x 1800 ends at 2500, past the first monitor's edge at 1920, so
        // the position is dropped. 1280 wide at 1920 ends at 3200, exactly the second monitor's
        // edge, and is kept.
        var place = placement.OnScreen(s_twoMonitors, current);
        var shown = place is not { } p ? "none" : $"{p.Size} {(p.Position is { } at ? $"at {at.X},{at.Y}" : "nowhere")}";
        Assert.Equal(expected, shown);
    }
}
