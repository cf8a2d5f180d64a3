/*
 * Maps an argument list to one of three outcomes: text to print, a list of problems, or the
 * options of a run. Parse builds one Grammar, whose option objects are both the syntax given to
 * System.CommandLine and the keys by which Read, LabOptionsOf and DescribeConflicts look values
 * up, so they all need the instance that was parsed with. The order is help, syntax errors,
 * --version, conversion, then the rules between options, which need values that parsed. Custom
 * parsers in the Grammar reject a bad value through AddError; DescribeErrors collects these
 * messages and Fail joins them into one text.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Reflection;
using System.Text;
using Cleargrid.App.Automation;
using Cleargrid.Lab;
using Cleargrid.Lab.Play;
using Cleargrid.Lab.Runs;
using Cleargrid.Lab.Tables;
using Cleargrid.Platform;
using Cleargrid.Records;

namespace Cleargrid.Desktop.CommandLine;

/// <summary>
/// Turns the program's arguments into <see cref="LaunchOptions"/>. Parsing never prints, never exits and
/// never touches a file: the caller prints <see cref="LaunchParseResult.Text"/> and leaves with its code.
/// </summary>
public static class LaunchOptionsParser
{
    public const string ProgramName = "cleargrid";

    /// <summary>
    /// Names the command in the Grammar and is also what RenderHelp compares with to recognise the
    /// lab's help, so both must go on using this constant.
    /// </summary>
    private const string SimulateName = "simulate";

    private const string IconName = "icon";

    private const string HelpHint = $"Try '{ProgramName} --help' for the options.";

    public static LaunchParseResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var cli = new Grammar();

        // No response files: an argument starting with '@' must never make the parser read a file.
        var parsed = cli.Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });

        // Help is tested before the errors are gathered: once the library picks the help action,
        // no other problem in the arguments is reported.
        if (parsed.Action is HelpAction help)
        {
            return LaunchParseResult.Print(RenderHelp(parsed, help));
        }

        var errors = DescribeErrors(parsed);
        // Must come before Read: GetValue throws for a value its option refused, and here all the
        // problems can be reported together instead of the first one only.
        if (errors.Count > 0)
        {
            return Fail(errors);
        }

        if (parsed.GetValue(cli.Version))
        {
            // One token means that --version stood alone. "--version --headless" makes two and is
            // refused, so a run that was asked for is not silently dropped.
            return parsed.Tokens.Count == 1
                ? LaunchParseResult.Print($"{ProgramName} {Version}")
                : Fail(["--version cannot be combined with other arguments"]);
        }

        LaunchOptions options;
        try
        {
            options = Read(parsed, cli);
        }
        catch (InvalidOperationException e)
        {
            // A value its option refused, which the parse left out of its errors (an option of the game given
            // before a command word): the refusal is the message.
            return Fail([e.Message]);
        }

        // Runs on converted options, because some rules compare values (a path's extension, the
        // number of --config tables) and not just which options were typed.
        var conflicts = DescribeConflicts(options, parsed, cli);
        return conflicts.Count > 0 ? Fail(conflicts) : LaunchParseResult.Run(options);
    }

    private static LaunchOptions Read(ParseResult parsed, Grammar cli)
    {
        // Commands are compared by reference with the parsed Grammar's own objects. When neither
        // matches, the command is play, which covers both the word "play" and no command word at
        // all.
        var simulate = parsed.CommandResult.Command == cli.Simulate;
        var icon = parsed.CommandResult.Command == cli.Icon;
        // Two values need care. The seed is a different option object before and after "simulate",
        // so the second is tried when the first is null; typing both is left to DescribeConflicts.
        // The parser of --daily turns a missing value into today's date, so the option is read
        // only when it was really typed (not Implicit); otherwise Daily stays null and the running
        // game is played.
        return new LaunchOptions
        {
            Command = simulate ? LaunchCommand.Simulate : icon ? LaunchCommand.Icon : LaunchCommand.Play,
            IconPath = icon ? parsed.GetValue(cli.IconFile) : null,
            DataDir = parsed.GetValue(cli.DataDir),
            Seed = parsed.GetValue(cli.Seed) ?? (simulate ? parsed.GetValue(cli.LabSeed) : null),
            ConfigUrl = parsed.GetValue(cli.ConfigUrl),
            TestAds = parsed.GetValue(cli.TestAds),
            AdDelay = parsed.GetValue(cli.AdDelay),
            AdFill = parsed.GetValue(cli.AdFill),
            AdFailShow = parsed.GetValue(cli.AdFailShow),
            Window = parsed.GetValue(cli.Window),
            Fullscreen = parsed.GetValue(cli.Fullscreen),
            Daily = parsed.GetResult(cli.Daily) is { Implicit: false } ? parsed.GetValue(cli.Daily) : null,
            FrameRate = parsed.GetValue(cli.FrameRate),
            Headless = parsed.GetValue(cli.Headless),
            ScriptPath = parsed.GetValue(cli.Script),
            Frames = parsed.GetValue(cli.Frames),
            ScreenshotPath = parsed.GetValue(cli.Screenshot),
            DumpStatePath = parsed.GetValue(cli.DumpState),
            Lab = simulate ? LabOptionsOf(parsed, cli) : null,
            CheckOnly = parsed.GetValue(cli.Check),
        };
    }

    internal static string Version
    {
        get
        {
            // Tries the informational version, then the assembly version, then a fixed text, so
            // --version has something to print even in a build that carries neither attribute.
            var assembly = typeof(LaunchOptionsParser).Assembly;
            var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? assembly.GetName().Version?.ToString()
                ?? "0.0.0";

            // The build appends "+<commit>"; players need the release number only.
            var plus = text.IndexOf('+', StringComparison.Ordinal);
            // "1.4.0+abc123" has its plus at index 5 and gives "1.4.0"; a text without a plus is
            // returned whole.
            return plus < 0 ? text : text[..plus];
        }
    }

    private static LabOptions LabOptionsOf(ParseResult parsed, Grammar cli)
    {
        // The lab's options stay null when left out, and their defaults are filled in here. Jobs
        // follows the processor count but is held to the limit that --jobs itself accepts: 512
        // processors give 256 jobs. The two seeds are tried in the opposite order to Read, which
        // makes no difference to a run, since giving both is refused.
        var settings = new LabSettings
        {
            Games = parsed.GetValue(cli.Games) ?? LabSettings.DefaultGames,
            Seed = parsed.GetValue(cli.LabSeed) ?? parsed.GetValue(cli.Seed) ?? LabSettings.DefaultSeed,
            Jobs = parsed.GetValue(cli.Jobs) ?? Math.Min(Environment.ProcessorCount, Grammar.MaxJobs),
            Bot = parsed.GetValue(cli.Bot) ?? BotKind.Greedy,
            MaxMoves = parsed.GetValue(cli.MaxMoves) ?? LabSettings.DefaultMaxMoves,
        };
        // ConfigPaths becomes an empty list, not null, when --config is absent; the count test in
        // DescribeConflicts relies on that.
        return new LabOptions
        {
            ConfigPaths = parsed.GetValue(cli.Config) ?? [],
            Sweep = parsed.GetValue(cli.Sweep),
            BaselinePath = parsed.GetValue(cli.Baseline),
            OutDir = parsed.GetValue(cli.Out),
            Settings = settings,
        };
    }

    private static List<string> DescribeConflicts(LaunchOptions options, ParseResult parsed, Grammar cli)
    {
        // Problems are collected, not returned at the first, so the player sees them together. The
        // icon and simulate branches return early, which leaves the checks at the end to play
        // alone.
        var problems = new List<string>();
        if (options.Command == LaunchCommand.Icon)
        {
            // Seed is prepended because PlayOptions leaves it out. Implicit is false only for an
            // option that was typed, so defaults supplied by the library do not count as given.
            problems.AddRange(cli.PlayOptions.Prepend(cli.Seed).Where(o => parsed.GetResult(o) is { Implicit: false }).Select(o => $"{o.Name} is an option of play; {IconName} does not take it"));
            if (options.IconPath is { } iconPath && !ScreenshotCommand.IsSupportedPath(iconPath))
            {
                problems.Add($"{IconName}: '{iconPath}' must be a file name ending in {ScreenshotCommand.Extension}");
            }

            return problems;
        }

        if (options.Command == LaunchCommand.Simulate)
        {
            // The seed may come before the word "simulate" or after it, once.
            if (parsed.GetResult(cli.Seed) is { Implicit: false } && parsed.GetResult(cli.LabSeed) is { Implicit: false })
            {
                problems.Add("--seed is given twice: before simulate and after it");
            }

            // Written before the word "simulate", a game option parses but would be silently ignored.
            foreach (var option in cli.PlayOptions.Where(o => parsed.GetResult(o) is { Implicit: false }))
            {
                problems.Add($"{option.Name} is an option of play; simulate does not take it");
            }

            // Without --config the list is empty and the sweep varies the built-in table; one path
            // passes as well, and two or more leave it unclear which table to vary.
            if (options.Lab is { Sweep: not null, ConfigPaths.Count: > 1 })
            {
                problems.Add("--sweep varies one table: give --config at most once with it");
            }

            return problems;
        }

        if (options.Headless && options.ScreenshotPath is not null)
        {
            problems.Add("--screenshot needs the window: it cannot be combined with --headless");
        }

        // Only the name is looked at here, since parsing touches no file.
        if (options.ScreenshotPath is { } screenshot && !ScreenshotCommand.IsSupportedPath(screenshot))
        {
            problems.Add($"--screenshot: '{screenshot}' must be a file name ending in {ScreenshotCommand.Extension}");
        }

        // FrameRate is null only when --fps was not given, so "--fps max" is refused with
        // --headless too, although it sets no cap.
        if (options.Headless && options.FrameRate is not null)
        {
            problems.Add("--fps caps the window: it cannot be combined with --headless");
        }

        // Either option is enough to bound the run. "--headless --frames 0" passes, because the
        // test is for null and not for zero.
        if (options.Headless && options.Frames is null && options.ScriptPath is null)
        {
            problems.Add("--headless needs --frames N or --script FILE, otherwise the run would never end");
        }

        return problems;
    }

    private static List<string> DescribeErrors(ParseResult parsed)
    {
        var problems = new List<string>();
        // A leading dash decides the wording: "--bogus" is called an unknown option and "bogus" an
        // unexpected argument.
        foreach (var token in parsed.UnmatchedTokens)
        {
            problems.Add(token.StartsWith('-') ? $"unknown option '{token}'" : $"unexpected argument '{token}'");
        }

        foreach (var error in parsed.Errors)
        {
            // Unmatched tokens were named above, in plainer words.
            if (error.SymbolResult is CommandResult && parsed.UnmatchedTokens.Any(t => error.Message.Contains($"'{t}'", StringComparison.Ordinal)))
            {
                // Skipped only when the error belongs to a command and quotes an unmatched token.
                // Messages that the custom parsers add belong to an option's argument and are
                // kept, even if they quote the same text.
                continue;
            }

            problems.Add(error.Message);
        }

        return problems;
    }

    /// <summary>
    /// Each problem gets its own line with the program's name in front, and the hint follows once,
    /// so two problems give three lines. Printable is applied to each problem before the join;
    /// applied afterwards, it would also escape the line breaks between them.
    /// </summary>
    private static LaunchParseResult Fail(IEnumerable<string> problems) =>
        LaunchParseResult.Fail(string.Join('\n', problems.Select(p => $"{ProgramName}: {Printable(p)}").Append(HelpHint)));

    // Problems quote the arguments: a line break or a terminal escape in one must not reach the terminal as such.
    private static string Printable(string text)
    {
        // Most texts hold no control character and come back as they are, without a copy.
        if (!text.Any(char.IsControl))
        {
            return text;
        }

        // An escape takes six characters in place of one, so the spare 16 hold three of them
        // before the builder has to grow.
        var printable = new StringBuilder(text.Length + 16);
        foreach (var c in text)
        {
            _ = char.IsControl(c) ? printable.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}") : printable.Append(c);
        }

        return printable.ToString();
    }

    private static string RenderHelp(ParseResult parsed, HelpAction help)
    {
        // A fixed width keeps the text the same whatever terminal (or none) the program runs in.
        help.MaxWidth = 100;
        // Takes what the help action would write to the console, so that Parse can return it as
        // text.
        using var output = new StringWriter(CultureInfo.InvariantCulture);
        // Invoke runs the help action that the parse chose, the same object whose width was just
        // set. Both streams go to the writer, so nothing reaches the terminal from here.
        parsed.Invoke(new InvocationConfiguration { Output = output, Error = output });
        // Scripts belong to playing; the lab's help goes straight on to its own exit codes.
        var lab = parsed.CommandResult.Command.Name == SimulateName;
        // The library's trailing blank lines are trimmed first, which leaves exactly one empty
        // line before each section that is added.
        return output.ToString().TrimEnd() + "\n\n" + (lab ? ExitCodes.DescribeLab() : ScriptHelp.Describe() + "\n\n" + ExitCodes.Describe());
    }

    /// <summary>
    /// The shape shared by WindowSize.TryParse and FrameRateCap.TryParse, which lets Parsed take
    /// either. On failure, problem is a phrase that reads on after the quoted value, not a whole
    /// sentence.
    /// </summary>
    private delegate bool TryParse<T>(string text, out T value, out string problem);

    /// <summary>The commands and options, built fresh for each parse so that nothing is shared between callers.</summary>
    private sealed class Grammar
    {
        public Grammar()
        {
            // Property initializers run before this body, so the options already exist here; only
            // the commands are made in the constructor. Root is a plain Command, which, unlike
            // RootCommand, brings no help or version option of its own.
            Root = new Command(ProgramName, "Cleargrid, a calm block-placement puzzle.");
            Play = new Command("play", "Open the window and play (the default).");
            Simulate = new Command(SimulateName, "Play many games headless with a bot and report on the difficulty table.");

            // Recursive makes --help work after a command word too. Version is added to the root
            // without it, so "play --version" is an unknown option.
            Root.Add(new HelpOption { Recursive = true });
            Root.Add(Version);

            // The game's options belong to playing, with or without the word "play"; the lab takes its own, its
            // seed among them, so that its help gives the lab's default in the lab's order.
            foreach (var option in PlayOptions.Prepend(Seed))
            {
                // The same option object goes on both commands, so one GetValue finds the value
                // whether it was typed with or without the word "play".
                Root.Add(option);
                Play.Add(option);
            }

            foreach (var option in new Option[] { Config, Baseline, Sweep, Games, LabSeed, Jobs, Bot, MaxMoves, Out })
            {
                Simulate.Add(option);
            }

            // For the release script, which puts the icon beside the Linux program; players have no use for it.
            Icon = new Command(IconName, "Write the program's icon as a PNG.") { Hidden = true };
            Icon.Add(IconFile);

            Root.Add(Play);
            Root.Add(Simulate);
            Root.Add(Icon);

            // An action on every command marks each as complete on its own; the caller decides what runs.
            Root.SetAction(_ => ExitCodes.Ok);
            Play.SetAction(_ => ExitCodes.Ok);
            Simulate.SetAction(_ => ExitCodes.Ok);
            Icon.SetAction(_ => ExitCodes.Ok);
        }

        public Command Root { get; }

        public Command Play { get; }

        public Command Simulate { get; }

        public Command Icon { get; }

        public Argument<string> IconFile { get; } = new("FILE") { Description = "The PNG file to write (an output file, as for --screenshot)." };

        public Option<bool> Version { get; } = Flag("--version", "Show the version.");

        /// <summary>
        /// This list both registers the options and refuses them under simulate and icon. A new
        /// play option belongs here as well as in Read: left out of the list, it would not be
        /// recognised. Seed is kept apart because simulate accepts it when it comes first.
        /// </summary>
        public Option[] PlayOptions => [DataDir, Daily, ConfigUrl, TestAds, AdDelay, AdFill, AdFailShow, Window, Fullscreen, FrameRate, Headless, Script, Frames, Screenshot, DumpState, Check];

        public Option<string[]?> Config { get; } = new("--config")
        {
            HelpName = "FILE|default",
            Description = "A tier table to play: the remote value \"Puzzle_config\" as written, or the object a server serves with it; "
                + "a regular file of at most 1 MiB; 'default' is the built-in table (also without --config). Given more than once, "
                + "each table is played and compared with the baseline.",
            Arity = ArgumentArity.OneOrMore,
            AllowMultipleArgumentsPerToken = false,
            CustomParser = result =>
            {
                // "--config a --config b" arrives here as two tokens, while in "--config a b" the
                // b is not taken as a second table. One bad path refuses the whole option, and
                // only the first bad one is named.
                foreach (var token in result.Tokens)
                {
                    if (string.IsNullOrWhiteSpace(token.Value) || token.Value.AsSpan().IndexOfAny(Path.GetInvalidPathChars()) >= 0)
                    {
                        result.AddError($"--config: '{token.Value}' is not a path");
                        return null;
                    }
                }

                return [.. result.Tokens.Select(t => t.Value)];
            },
        };

        /// <summary>
        /// "default" passes the path check as ordinary text; no file is looked for here.
        /// </summary>
        public Option<string?> Baseline { get; } = PathOption("--baseline", "FILE|default",
            "The table each one is compared with, on the same seeds: the difference with its 95 % interval, p and a verdict; "
            + "in either form of --config, 'default' being the built-in table.");

        public Option<TableSweep?> Sweep { get; } = new("--sweep")
        {
            HelpName = TableSweep.Form,
            Description = $"Also play the table (the built-in one, or the one --config names) once per value of one weight, "
                + $"for example 0:O0=0..8:4 (tier 0's O0 at 0, 4 and 8; STEP 1 when left out); at most {TableSweep.MaxValues} values.",
            CustomParser = result =>
            {
                // An option takes exactly one value unless its arity says otherwise, and the
                // library reports a missing value itself, so the first token is there. The other
                // parsers that read Tokens[0] rely on the same rule.
                var text = result.Tokens[0].Value;
                if (TableSweep.TryParse(text, out var problem) is { } sweep)
                {
                    return sweep;
                }

                result.AddError($"--sweep: {problem}");
                return null;
            },
        };

        /// <summary>Far more jobs than processors only cost memory: each holds an engine and a scene.</summary>
        public const int MaxJobs = 256;

        /// <summary>
        /// No default is set on the option, so null still means "not given"; LabOptionsOf supplies
        /// the value from the same constant that the description quotes.
        /// </summary>
        public Option<int?> Games { get; } = Count("--games", "N", $"Games per table, at least 1 (default {LabSettings.DefaultGames}).");

        /// <summary>
        /// Has the same name as Seed but is a separate object, which is how DescribeConflicts can
        /// tell a seed before "simulate" from one after it.
        /// </summary>
        public Option<ulong?> LabSeed { get; } = SeedOption("S",
            $"Seed of the run: game i is seeded from S and i, whatever J is; 0 to {ulong.MaxValue} (default {LabSettings.DefaultSeed}).");

        public Option<int?> Jobs { get; } = Count("--jobs", "J", $"Games played at once, one engine each, 1 to {MaxJobs} (default: the processor count, at most {MaxJobs}).", MaxJobs);

        public Option<int?> MaxMoves { get; } = Count("--max-moves", "N",
            $"A game still going after N drops is stopped; at least 1 (default {LabSettings.DefaultMaxMoves}).");

        public Option<BotKind?> Bot { get; } = new("--bot")
        {
            HelpName = "greedy|random",
            Description = "The player; greedy clears the most lines, then leaves the fewest holes (default greedy).",
            CustomParser = result =>
            {
                var text = result.Tokens[0].Value;
                // The match is exact, case included: "Greedy" is refused.
                switch (text)
                {
                    case "greedy":
                        return BotKind.Greedy;
                    case "random":
                        return BotKind.Random;
                    default:
                        result.AddError($"--bot: '{text}' is not greedy or random");
                        return null;
                }
            },
        };

        public Option<string?> Out { get; } = PathOption("--out", "DIR",
            "Write report.json, games.csv and the PNG plots into DIR: an existing folder, or a new one in a folder that exists.");

        public Option<string?> DataDir { get; } = PathOption("--data-dir", "DIR",
            "Folder for settings, saved game and log (else $CLEARGRID_DATA_DIR, else the user's local data folder).");

        public Option<ulong?> Seed { get; } = SeedOption("N",
            $"Seed of the run's random source, 0 to {ulong.MaxValue}, for runs that repeat exactly (default: a fresh one each run).");

        public Option<Uri?> ConfigUrl { get; } = new("--config-url")
        {
            HelpName = "URL",
            Description = "Address of the remote configuration, an absolute http or https URL (else remoteConfigUrl in settings.json).",
            CustomParser = result =>
            {
                var text = result.Tokens[0].Value;
                // TryCreate accepts an absolute address of any scheme, ftp among them, so the
                // scheme needs its own test.
                if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && HttpRemoteConfig.IsWebAddress(uri))
                {
                    return uri;
                }

                result.AddError($"--config-url: '{text}' is not an absolute http or https URL");
                return null;
            },
        };

        public Option<bool> TestAds { get; } = Flag("--test-ads", "Use the advertising network's test units.");

        public Option<double?> AdDelay { get; } = Number("--ad-delay", "SECONDS",
            $"Seconds the simulated advertising network takes to load an advertisement, 0 to {MaxAdDelay} (default 1).", 0, MaxAdDelay);

        public Option<double?> AdFill { get; } = Number("--ad-fill", "RATE",
            "Share of the simulated network's loads that succeed, 0 to 1 (default 1).", 0, 1);

        public Option<bool> AdFailShow { get; } = Flag("--ad-fail-show", "Every advertisement of the simulated network fails to show.");

        public Option<WindowSize?> Window { get; } = Parsed<WindowSize>("--window", "WxH", $"Window size in pixels, each side 1 to {WindowSize.MaxSide}, e.g. 540x960, for this run only (by default the window is as the player left it).", WindowSize.TryParse);

        public Option<bool> Fullscreen { get; } = Flag("--fullscreen", "Start in full screen, for this run only.");

        // The date is optional: alone, the option plays today's game on the player's own clock.
        public Option<DateOnly?> Daily { get; } = new("--daily")
        {
            HelpName = "YYYY-MM-DD",
            Description = "Play the daily game of that date (default today): its pieces come from the date alone, whatever --seed says; no continue, and the saved game stays as it was.",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = result =>
            {
                // The arity lets the option stand without a value, so the count has to be checked
                // before the first token is read.
                if (result.Tokens.Count == 0)
                {
                    return DateOnly.FromDateTime(DateTime.Now);
                }

                var text = result.Tokens[0].Value;
                if (DailyBook.ParseDate(text) is { } date)
                {
                    return date;
                }

                result.AddError($"--daily: '{text}' is not a date written YYYY-MM-DD");
                return null;
            },
        };

        /// <summary>
        /// Null and "max" differ: null follows the display's refresh, while "max" gives a cap whose
        /// PerSecond is 0.
        /// </summary>
        public Option<FrameRateCap?> FrameRate { get; } = Parsed<FrameRateCap>("--fps", "N|max",
            $"Window frame-rate cap: N frames a second, 1 to {FrameRateCap.MaxPerSecond}, or max for none (vsync off); not with --headless. Default: the display's refresh, 60 if it reports none.",
            FrameRateCap.TryParse);

        public Option<bool> Headless { get; } = Flag("--headless",
            "No window: frames run as fast as they can, each 1/60 s of game time. Needs --frames or --script.");

        public Option<string?> Script { get; } = PathOption("--script", "FILE",
            "Automation script to replay (its commands below).");

        // The same bound as a script's frames: a headless run always ends.
        public Option<int?> Frames { get; } = new("--frames")
        {
            HelpName = "N",
            Description = $"Stop after N frames, 0 to {FramesCommand.Max}.",
            CustomParser = result =>
            {
                var text = result.Tokens[0].Value;
                // NumberStyles.None allows digits only: "-5", "+5" and " 5" fail to parse, so no
                // lower bound has to be tested, and 0 is accepted.
                if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames <= FramesCommand.Max)
                {
                    return frames;
                }

                result.AddError($"--frames: '{text}' is not a whole number from 0 to {FramesCommand.Max}");
                return null;
            },
        };

        public Option<string?> Screenshot { get; } = PathOption("--screenshot", "FILE",
            $"Window only, not with --headless: on exit, save the last frame as a PNG (FILE ends in .png). {OutputRule}");

        public Option<string?> DumpState { get; } = PathOption("--dump-state", "FILE", $"On exit, write the game state as JSON. {OutputRule}");

        /// <summary>
        /// Parsing only records the wish in CheckOnly; the caller does the checks that need files
        /// or libraries.
        /// </summary>
        public Option<bool> Check { get; } = Flag("--check",
            $"Check the options, the output paths, the script and, for a window, the window's native libraries; then exit ({ExitCodes.Ok} when all is well) without running.");

        /// <summary>An hour: longer than any load worth simulating, and a typo in milliseconds is caught.</summary>
        private const double MaxAdDelay = 3600;

        private const string OutputRule = "FILE is a regular file, new or replaced, outside the data folder, in a folder that exists.";

        /// <summary>
        /// Makes a new option at each call, so the game and the lab can each have a --seed with its
        /// own description.
        /// </summary>
        private static Option<ulong?> SeedOption(string helpName, string description) => new("--seed")
        {
            HelpName = helpName,
            Description = description,
            CustomParser = result =>
            {
                var text = result.Tokens[0].Value;
                // A number above the range fails instead of wrapping round: 18446744073709551616,
                // one more than the largest ulong, is refused with the message below.
                if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
                {
                    return seed;
                }

                result.AddError($"--seed: '{text}' is not a whole number from 0 to {ulong.MaxValue}");
                return null;
            },
        };

        private static Option<double?> Number(string name, string helpName, string description, double min, double max) => new(name)
        {
            HelpName = helpName,
            Description = description,
            CustomParser = result =>
            {
                var text = result.Tokens[0].Value;
                // Only digits and a decimal point are allowed, in the invariant culture, so "0.5"
                // passes on any system while "0,5", "-1" and "1e3" fail. Both limits are included:
                // with 0 to 1, "1" is accepted and "1.5" refused. NaN fails the comparisons, so it
                // cannot get through.
                if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
                {
                    return value;
                }

                result.AddError($"{name}: '{text}' is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
                return null;
            },
        };

        private static Option<int?> Count(string name, string helpName, string description, int max = int.MaxValue) => new(name)
        {
            HelpName = helpName,
            Description = description,
            CustomParser = result =>
            {
                var text = result.Tokens[0].Value;
                // Zero parses but fails the lower limit. For --jobs, 256 is accepted and 257
                // refused; options without a max are bounded by int alone, and a larger number
                // fails to parse.
                if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count >= 1 && count <= max)
                {
                    return count;
                }

                result.AddError($"{name}: '{text}' is not a whole number from 1 to {max}");
                return null;
            },
        };

        /// <summary>An option whose value a type reads itself, saying what is wrong when it cannot.</summary>
        private static Option<T?> Parsed<T>(string name, string helpName, string description, TryParse<T> tryParse)
            where T : struct => new(name)
        {
            HelpName = helpName,
            Description = description,
            CustomParser = result =>
            {
                // T is a struct, so T? is a Nullable whose null marks an option that was not
                // given, apart from any value that T can hold.
                var text = result.Tokens[0].Value;
                if (tryParse(text, out var value, out var problem))
                {
                    return value;
                }

                // Name, value and phrase make up the sentence: "--fps 0" gives "--fps: '0' is
                // neither a whole number of frames a second from 1 to 1000 nor 'max'".
                result.AddError($"{name}: '{text}' {problem}");
                return null;
            },
        };

        /// <summary>
        /// A flag that was not typed reads as false, so Read needs no fallback for it.
        /// </summary>
        private static Option<bool> Flag(string name, string description) => new(name)
        {
            Description = description,

            // A flag takes no value, so "--headless false" is an error instead of a silent "off".
            Arity = ArgumentArity.Zero,
        };

        private static Option<string?> PathOption(string name, string helpName, string description) => new(name)
        {
            HelpName = helpName,
            Description = description,
            CustomParser = result =>
            {
                var text = result.Tokens[0].Value;
                // A quoted empty argument, as from an unset shell variable, does arrive as a
                // token, so it is refused here by name and not left to fail later as a path.
                if (string.IsNullOrWhiteSpace(text))
                {
                    result.AddError($"{name}: needs a {helpName}, got an empty text");
                    return null;
                }

                // The set of characters depends on the platform; on Linux it holds only the null
                // character. This tests the text alone, not whether the path exists.
                if (text.AsSpan().IndexOfAny(Path.GetInvalidPathChars()) >= 0)
                {
                    result.AddError($"{name}: '{text}' contains characters that cannot be in a path");
                    return null;
                }

                return text;
            },
        };
    }
}
