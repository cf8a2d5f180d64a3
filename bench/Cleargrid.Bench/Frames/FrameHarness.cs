/*
 * Compares the game with a bare raylib loop by starting this same program again for each
 * measurement. Run has two roles: with the child arguments it performs one measured run, otherwise
 * it is the parent that launches the children, collects their results and prints the table. Launch
 * builds the argument list that the child branch of Run takes apart, so the two must change
 * together. Within a round the game goes first, because it writes the draw list the bare run
 * loads.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Cleargrid.Desktop.CommandLine;

namespace Cleargrid.Bench.Frames;

/// <summary>
/// Runs the game and the bare loop in turns, each in a fresh process on the same display, and prints their frame
/// times, start-up and peak memory side by side with the ratios, so that a loaded machine weighs on both alike.
/// </summary>
internal static class FrameHarness
{
    public const string Command = "frame";

    private const string Child = "child";
    /// <summary>
    /// Frames drawn before measuring begins; both kinds of child leave them out of their frame
    /// times.
    /// </summary>
    private const int WarmUp = 90;

    public static int Run(string[] args)
    {
        // The command word is already gone here: Launch passes seven arguments and six arrive, in
        // the order child, kind, window, warm-up, frames, list path.
        if (args.Length == 6 && args[0] == Child)
        {
            var size = ParseSize(args[2]);
            var warmUp = int.Parse(args[3], CultureInfo.InvariantCulture);
            var frames = int.Parse(args[4], CultureInfo.InvariantCulture);
            return args[1] == "game" ? GameRun.Run(size, warmUp, frames, args[5]) : BareRun.Run(size, warmUp, frames, args[5]);
        }

        var rounds = 3;
        var frameCount = 600;
        var window = "540x960";
        // Options come in pairs of name and value, so the index moves by two.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--rounds": rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--frames": frameCount = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--window": window = args[i + 1]; break;
                default: throw new ArgumentException($"unknown option '{args[i]}' (--rounds N, --frames N, --window WxH)");
            }
        }

        // Parsed only to reject a bad size before any process is started; the children parse the
        // text again.
        _ = ParseSize(window);
        // The process id keeps two harnesses running at once from sharing a list.
        var list = Path.Combine(Path.GetTempPath(), $"cleargrid-drawlist-{Environment.ProcessId}.json");
        var game = new List<Measured>();
        var bare = new List<Measured>();
        try
        {
            for (var round = 0; round < rounds; round++)
            {
                game.Add(Launch("game", window, frameCount, list));
                bare.Add(Launch("bare", window, frameCount, list));
            }
        }
        finally
        {
            // File.Delete does not throw when the file is missing, so a failed first game run
            // still reports its own error.
            File.Delete(list);
        }

        Print(window, frameCount, rounds, game, bare);
        return 0;
    }

    private static Measured Launch(string kind, string window, int frames, string list)
    {
        // Standard error is not redirected, so a child's own message reaches the console directly.
        var start = new ProcessStartInfo(Environment.ProcessPath ?? throw new InvalidOperationException("no path to this program"))
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Command, Child, kind, window, WarmUp.ToString(CultureInfo.InvariantCulture), frames.ToString(CultureInfo.InvariantCulture), list })
        {
            start.ArgumentList.Add(arg);
        }

        // Taken before the process starts, so start-up includes creating the process and loading
        // the runtime. It can be subtracted from the child's timestamps because both come from the
        // same monotonic clock.
        var launched = Stopwatch.GetTimestamp();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"the {kind} run did not start");
        ChildResult? result = null;
        // Reads to the end of the output before waiting for the exit; a child blocked on a full
        // pipe would otherwise never end. Lines without the prefix are dropped.
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith(ChildResult.Prefix, StringComparison.Ordinal))
            {
                result = JsonSerializer.Deserialize<ChildResult>(line[ChildResult.Prefix.Length..]);
            }
        }

        process.WaitForExit();
        // A clean exit without a result line counts as a failure too, so each Measured holds a
        // real result.
        if (process.ExitCode != 0 || result is null)
        {
            throw new InvalidOperationException($"the {kind} run failed (exit {process.ExitCode})");
        }

        return new Measured(result, Milliseconds(result.FirstFrameTimestamp - launched), result.GameSceneTimestamp is { } scene ? Milliseconds(scene - launched) : double.NaN);
    }

    private static void Print(string window, int frames, int rounds, List<Measured> game, List<Measured> bare)
    {
        // Pools the frames of all rounds into one set, so 3 rounds of 600 frames give a median
        // over 1800 values. The start-up and memory rows have just one value per round.
        double[] All(List<Measured> runs, Func<ChildResult, double[]> pick) => [.. runs.SelectMany(r => pick(r.Result))];
        // The bare window has no game scene, so the row for the board's first frame sets its plain
        // start-up against the game's.
        var rows = new List<(string Name, double Game, double Bare)>
        {
            ("frame wall, median (ms)", Median(All(game, r => r.FrameWallMs)), Median(All(bare, r => r.FrameWallMs))),
            ("frame wall, p95 (ms)", Percentile(All(game, r => r.FrameWallMs), 0.95), Percentile(All(bare, r => r.FrameWallMs), 0.95)),
            ("frame CPU, median (ms)", Median(All(game, r => r.FrameCpuMs)), Median(All(bare, r => r.FrameCpuMs))),
            ("frame CPU, p95 (ms)", Percentile(All(game, r => r.FrameCpuMs), 0.95), Percentile(All(bare, r => r.FrameCpuMs), 0.95)),
            ("start-up to first frame (ms)", Median([.. game.Select(r => r.StartMs)]), Median([.. bare.Select(r => r.StartMs)])),
            ("  to the board's first (ms)", Median([.. game.Select(r => r.GameSceneMs)]), Median([.. bare.Select(r => r.StartMs)])),
            ("allocated per frame (B)", Median([.. game.Select(r => r.Result.AllocatedPerFrame)]), Median([.. bare.Select(r => r.Result.AllocatedPerFrame)])),
            ("peak memory (MiB)", Median([.. game.Select(r => r.Result.PeakBytes / 1048576.0)]), Median([.. bare.Select(r => r.Result.PeakBytes / 1048576.0)])),
        };

        Console.WriteLine($"window {window}, uncapped, {frames} frames dragging a piece, {rounds} rounds; medians over all rounds");
        Console.WriteLine("bare: a plain window for start-up; for frames, the same images and labels once each over one background");
        Console.WriteLine();
        Console.WriteLine($"{"",-30} {"game",10} {"bare",10} {"game/bare",10}");
        foreach (var (name, gameValue, bareValue) in rows)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-30} {gameValue,10:0.00} {bareValue,10:0.00} {gameValue / bareValue,10:0.00}"));
        }
    }

    /// <summary>
    /// These are Stopwatch ticks, whose length depends on the machine, not the 100 ns ticks of
    /// TimeSpan.
    /// </summary>
    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static WindowSize ParseSize(string text) =>
        WindowSize.TryParse(text, out var size, out var problem) ? size : throw new ArgumentException($"--window '{text}' {problem}");

    private static double Median(double[] values) => Percentile(values, 0.5);

    /// <summary>One measured process: what it reported, and its start-up as seen from here.</summary>
    private sealed record Measured(ChildResult Result, double StartMs, double GameSceneMs);

    /// <summary>
    /// Nearest rank: the result is a value that was measured, never an average of two. The median
    /// of 3 values has rank ceil(1.5) - 1 = 1, the middle one; of 4 values it is also 1, the lower
    /// of the middle two. The 0.95 of 10 values has rank 9, the largest.
    /// </summary>
    private static double Percentile(double[] values, double fraction)
    {
        if (values.Length == 0)
        {
            // NaN shows in the table as a missing figure and carries through to the ratio.
            return double.NaN;
        }

        var sorted = values.Order().ToArray();
        var rank = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        // The clamp keeps a fraction of 0, whose rank would be -1, on the smallest value.
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
