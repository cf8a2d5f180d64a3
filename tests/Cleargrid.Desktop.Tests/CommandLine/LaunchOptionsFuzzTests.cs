/*
 * Feeds random argument lists to LaunchOptionsParser.Parse and checks that the outcome is well
 * formed: either text to print with the matching exit code, or options whose values lie within
 * their limits. Inputs.Lines mixes option names with values at and around those limits, and the
 * fuzz attribute hands the lists to the property. The constructor writes a response file that some
 * generated arguments point to, so a parser that expanded '@' would betray itself through the
 * marker; Dispose deletes the file.
 */
using Cleargrid.Desktop.CommandLine;
using FsCheck;
using FsCheck.Fluent;

namespace Cleargrid.Desktop.Tests.CommandLine;

public sealed class LaunchOptionsFuzzTests : IDisposable
{
    // A response file that a parser reading '@' arguments would take "--frames 4242" from.
    private const string Marker = "4242";

    /// <summary>
    /// Static because the static generator below builds an '@' argument from it; the process id
    /// keeps test processes that run at the same time apart.
    /// </summary>
    private static readonly string s_responseFile = Path.Combine(Path.GetTempPath(), $"cleargrid-args-{Environment.ProcessId}.rsp");

    /// <summary>
    /// The content is a valid line by itself, since --headless comes with --frames, so an expanded
    /// file could get as far as the options instead of ending as a usage error.
    /// </summary>
    public LaunchOptionsFuzzTests() => File.WriteAllText(s_responseFile, $"--headless --frames {Marker}\n");

    public void Dispose() => File.Delete(s_responseFile);

    [Fuzz(2000, Arbitrary = [typeof(Inputs)])]
    public void Any_command_line_gives_sound_options_or_help_or_a_usage_error_and_never_reads_a_file(CommandLineArgs line)
    {
        var parsed = LaunchOptionsParser.Parse(line.Args);

        if (!parsed.ShouldRun)
        {
            Assert.NotEmpty(parsed.Text);
            Assert.Equal(parsed.IsError ? ExitCodes.Usage : ExitCodes.Ok, parsed.ExitCode);
            if (parsed.IsError)
            {
                // Each problem on a line of its own, then the hint to the help.
                var lines = parsed.Text.Split('\n');
                // One problem and the hint make two lines, the least a usage error can have.
                Assert.True(lines.Length >= 2, parsed.Text);
                Assert.All(lines[..^1], text => Assert.StartsWith(LaunchOptionsParser.ProgramName + ": ", text, StringComparison.Ordinal));
                Assert.Contains("--help", lines[^1], StringComparison.Ordinal);
            }

            return;
        }

        var options = parsed.Options;
        Assert.True(options.ConfigUrl is null || (options.ConfigUrl.IsAbsoluteUri && options.ConfigUrl.Scheme is "http" or "https"), $"config URL {options.ConfigUrl}");
        Assert.True(options.Window is null || (options.Window.Value.Width is >= 1 and <= WindowSize.MaxSide && options.Window.Value.Height is >= 1 and <= WindowSize.MaxSide));
        Assert.True(options.Frames is null or >= 0);
        Assert.All(new[] { options.DataDir, options.ScriptPath, options.ScreenshotPath, options.DumpStatePath }, path => Assert.True(path is null || !string.IsNullOrWhiteSpace(path)));
        Assert.True(!options.Headless || options.Frames is not null || options.ScriptPath is not null);
        Assert.False(options.Headless && options.ScreenshotPath is not null);
        // The marker may also turn up by chance, so 4242 frames are accepted if some argument
        // holds those digits itself.
        Assert.True(options.Frames != int.Parse(Marker, System.Globalization.CultureInfo.InvariantCulture) || line.Args.Any(arg => arg.Contains(Marker, StringComparison.Ordinal)), "an '@' argument was read as a file");
    }

    public sealed record CommandLineArgs(string[] Args)
    {
        /// <summary>
        /// Brackets make empty and blank arguments visible in a failure, and the cut at 80 keeps
        /// one of 20,000 characters readable.
        /// </summary>
        public override string ToString() => string.Join(" ", Args.Select(arg => $"[{(arg.Length > 80 ? arg[..80] + "…" : arg)}]"));
    }

    public static class Inputs
    {
        private static readonly Gen<string> s_option = Gen.Elements(
            "--data-dir", "--seed", "--config-url", "--test-ads", "--window", "--fullscreen", "--headless", "--script", "--frames",
            "--screenshot", "--dump-state", "--help", "-h", "-?", "--version", "play", "simulate", "--", "-", "--Seed", "--seed=",
            "--frames:3", "--window=540x960", "---headless", "/headless", "--bogus");

        /// <summary>
        /// Several values straddle a limit: 18446744073709551615 is the largest ulong and the next
        /// number overflows; 16384x16384 fits where 16385x1 does not.
        /// </summary>
        private static readonly Gen<string> s_value = Gen.OneOf(
            Gen.Elements(
                "0", "-1", "7", "18446744073709551615", "18446744073709551616", "2147483647", "2147483648", "1e3", " 5", "0x10", "NaN",
                "540x960", "1x1", "0x0", "16384x16384", "16385x1", "x", "540x", "-540x960", "540X960x2", "\u0665x\u0665",
                "https://h/c.json", "http://127.0.0.1:1/c", "http://", "https://", "file:///etc/passwd", "ftp://h/c", "javascript:alert(1)",
                "//h/c", "http://[::1]:80/", "http://h:99999/", "data.json", "my dir/state.json", "", " ", "\t", "\0", "a\0b", "ü", "..", "/"),
            Gen.Constant("@" + s_responseFile),
            Gen.Choose(1, 20_000).Select(length => new string('a', length)),
            ArbMap.Default.GeneratorFor<string>().Select(text => text ?? string.Empty));

        /// <summary>
        /// Weights 3 and 2 make about three in five arguments option names; values are drawn
        /// independently, so an option may lack its value or get one meant for another.
        /// </summary>
        public static Arbitrary<CommandLineArgs> Lines() => Gen.ListOf(Gen.Frequency((3, s_option), (2, s_value)))
            .Select(args => new CommandLineArgs([.. args]))
            .ToArbitrary();
    }
}
