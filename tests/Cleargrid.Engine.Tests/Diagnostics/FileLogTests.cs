/*
 * Runs FileLog against a temporary folder, a StringWriter in place of standard error and a clock
 * set to a known time, so whole lines can be compared, time included. The tests cover the line
 * format, appending to an old file, rolling over at start and during a run, and carrying on when
 * the file or standard error fails. ReadShared reads the file while the log still has it open. The
 * last test covers MemoryLog, which keeps its lines in memory.
 */
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Tests.Storage;

namespace Cleargrid.Engine.Tests.Diagnostics;

public sealed class FileLogTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();
    private readonly StringWriter _console = new();
    /// <summary>
    /// This instant gives the stamp 2030-05-06T07:08:09.010Z that the expected file lines start
    /// with.
    /// </summary>
    private readonly SteppedClock _clock = new(new DateTimeOffset(2030, 5, 6, 7, 8, 9, 10, TimeSpan.Zero));

    private string LogPath => _folder[FileLog.FileName];

    public void Dispose()
    {
        _console.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Lines_reach_the_file_at_once_and_standard_error_with_errors_marked()
    {
        using var log = new FileLog(_folder.Path, _console, _clock);
        log.Info("started");
        log.Error("prefs.json broke");

        // Read while the log is still open: every line is flushed as it is written.
        Assert.Equal(
            ["2030-05-06T07:08:09.010Z started", "2030-05-06T07:08:09.010Z error: prefs.json broke"],
            ReadShared(LogPath));
        // Standard error gets the same text without the time. Line endings are evened out first
        // because StringWriter uses the platform's own.
        Assert.Equal(["started", "error: prefs.json broke"], _console.ToString().ReplaceLineEndings("\n").TrimEnd('\n').Split('\n'));
    }

    [Fact]
    public void A_new_log_appends_to_the_old_file_and_continuation_lines_are_indented()
    {
        // The first log is closed before the second opens the same path, as in two runs one after
        // the other.
        using (var first = new FileLog(_folder.Path, _console, _clock))
        {
            first.Info("one");
        }

        using var second = new FileLog(_folder.Path, _console, _clock);
        second.Error("two\nthree");

        // Only the first line of a message carries the time and the error mark. The four spaces
        // show that "three" belongs to the entry above it.
        Assert.Equal(
            ["2030-05-06T07:08:09.010Z one", "2030-05-06T07:08:09.010Z error: two", "    three"],
            ReadShared(LogPath));
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_standard_error_and_never_throws()
    {
        // A folder in the way of the log file defeats even root.
        Directory.CreateDirectory(LogPath);
        using var log = new FileLog(_folder.Path, _console, _clock);
        log.Info("still here");
        log.Error("and this");

        Assert.False(log.WritesFile);
        var console = _console.ToString();
        // The failure is itself reported on standard error, with the path, so the missing file
        // does not go unnoticed.
        Assert.Contains($"error: cannot write the log file {LogPath}", console, StringComparison.Ordinal);
        Assert.Contains("still here", console, StringComparison.Ordinal);
        Assert.Contains("error: and this", console, StringComparison.Ordinal);
    }

    [Fact]
    public void Logging_after_dispose_or_with_a_closed_standard_error_does_not_throw()
    {
        var closed = new StringWriter();
        // A disposed StringWriter throws when written to, so the log has to swallow that and still
        // write its file.
        closed.Dispose();
        var log = new FileLog(_folder.Path, closed, _clock);
        log.Info("to the file");
        log.Dispose();
        // This line must be dropped quietly, and the second Dispose below must do nothing.
        log.Error("after dispose");
        log.Dispose();

        Assert.Equal(["2030-05-06T07:08:09.010Z to the file"], ReadShared(LogPath));
    }

    [Fact]
    public void An_oversized_log_is_rolled_over_at_start()
    {
        // One byte per character makes the file exactly one byte larger than the bound, the
        // smallest size that is over it.
        File.WriteAllText(LogPath, new string('x', (int)FileLog.RollOverBytes + 1));
        using var log = new FileLog(_folder.Path, _console, _clock);
        log.Info("fresh");

        Assert.Equal(["2030-05-06T07:08:09.010Z fresh"], ReadShared(LogPath));
        // The old content is moved whole to the ".1" file, and the new log starts empty.
        Assert.Equal(FileLog.RollOverBytes + 1, new FileInfo(LogPath + ".1").Length);
    }

    [Fact]
    public void A_log_that_passes_its_bound_during_a_run_goes_on_in_a_fresh_file_and_the_last_lines_are_kept()
    {
        const long bound = 200;
        using var log = new FileLog(_folder.Path, _console, _clock, bound);
        // 40 plain lines and a final error. Four lines of 54 bytes make 216, the first total past
        // 200, so the 40 fill ten files and the error opens a fresh one.
        var lines = Enumerable.Range(0, 41).Select(i => $"line {i:D2} {new string('x', 20)}").ToList();
        foreach (var line in lines.SkipLast(1))
        {
            log.Info(line);
        }

        log.Error(lines[^1]);

        // Each line takes 54 bytes with its time: every file stops growing at the first line past the bound.
        var rolled = ReadShared(LogPath + FileLog.RolledOverSuffix);
        var current = ReadShared(LogPath);
        // With these numbers the rolled file has 216 bytes, inside the allowed 201 to 254.
        Assert.InRange(new FileInfo(LogPath + FileLog.RolledOverSuffix).Length, bound + 1, bound + 54);
        Assert.InRange(new FileInfo(LogPath).Length, 1, bound + 54);
        // Cuts off the time, which ends at the first space, so that the text can be compared with
        // what was logged.
        var kept = rolled.Concat(current).Select(line => line[(line.IndexOf(' ', StringComparison.Ordinal) + 1)..]).ToList();
        string[] written = [.. lines.SkipLast(1), FileLog.ErrorPrefix + lines[^1]];
        // What is kept must be the newest lines with no gap between the two files: here four from
        // the rolled file and the error.
        Assert.Equal(written.TakeLast(kept.Count), kept);
        Assert.True(kept.Count > 4, string.Join('\n', kept));
        // Standard error gets all 41 lines, and rolling over adds none of its own.
        Assert.Equal(lines.Count, _console.ToString().ReplaceLineEndings("\n").TrimEnd('\n').Split('\n').Length);
    }

    [Fact]
    public void A_roll_over_that_fails_leaves_standard_error_only_and_the_file_stops_at_its_bound()
    {
        const long bound = 100;
        // A folder with something in it takes the name the full file would move to, so the roll
        // over cannot succeed.
        Directory.CreateDirectory(Path.Combine(LogPath + FileLog.RolledOverSuffix, "in the way"));
        using var log = new FileLog(_folder.Path, _console, _clock, bound);
        for (var i = 0; i < 10; i++)
        {
            log.Info($"line {i} {new string('x', 30)}");
        }

        Assert.False(log.WritesFile);
        // A line takes 63 bytes here, so the second one passes the bound at 126 and the file grows
        // no further.
        Assert.InRange(new FileInfo(LogPath).Length, bound + 1, bound + 64);
        var console = _console.ToString();
        Assert.Contains($"error: cannot write the log file {LogPath}", console, StringComparison.Ordinal);
        Assert.Contains("line 9 ", console, StringComparison.Ordinal);
    }

    [Fact]
    public void The_memory_log_keeps_lines_in_order_and_tells_errors_apart()
    {
        var log = new MemoryLog();
        log.Info("plain");
        log.Error("bad");

        // Lines carries the error mark, while Errors holds the bare message.
        Assert.Equal(["plain", "error: bad"], log.Lines);
        Assert.Equal(["bad"], log.Errors);
        Assert.True(log.HasErrors);
        log.Clear();
        Assert.Empty(log.Lines);
    }

    private static string[] ReadShared(string path)
    {
        // The log may still hold the file open for writing, so this reader has to allow that, or
        // opening it would fail on Windows.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        // Dropping the last line break avoids an empty entry at the end of the array.
        return reader.ReadToEnd().TrimEnd('\n').Split('\n');
    }
}
