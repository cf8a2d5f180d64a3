using Cleargrid.App;
using Cleargrid.App.Automation;
using Cleargrid.Desktop.CommandLine;
using Cleargrid.Desktop.Hosting;
using Cleargrid.Desktop.Rendering;
using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Storage;
using Cleargrid.Lab;
using Cleargrid.Platform.Advertising;
using Cleargrid.Shared;
using Spectre.Console;

namespace Cleargrid.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = LaunchOptionsParser.Parse(args);
        if (!parsed.ShouldRun)
        {
            (parsed.IsError ? Console.Error : Console.Out).WriteLine(parsed.Text);
            return parsed.ExitCode;
        }

        var options = parsed.Options;
        if (options.Lab is { } lab)
        {
            return Simulate(lab);
        }

        if (options.IconPath is { } iconPath)
        {
            return WriteIcon(iconPath);
        }

        // Output files are checked before anything runs, so a run never ends with nowhere to put them; the data
        // folder is only named here, not made.
        var folder = DataFolder.Resolve(options.DataDir, Environment.GetEnvironmentVariable);
        foreach (var (option, path) in new[] { ("--dump-state", options.DumpStatePath), ("--screenshot", options.ScreenshotPath) })
        {
            if (path is not null && OutputPath.Problem(path, folder) is { } outputProblem)
            {
                Console.Error.WriteLine($"{LaunchOptionsParser.ProgramName}: {option}: {outputProblem}");
                return ExitCodes.Usage;
            }
        }

        // A bad script is a usage error: refuse it before anything is written.
        AutomationScript? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            try
            {
                script = ScriptParser.ParseFile(scriptPath);
            }
            catch (ScriptException error)
            {
                Console.Error.WriteLine($"{LaunchOptionsParser.ProgramName}: {error.Message}");
                return ExitCodes.Usage;
            }
        }

        // The window library crashes without OpenGL instead of failing: make sure first that it can load.
        if (!options.Headless && WindowLibraries.Problem(WindowLibraries.Required) is { } missing)
        {
            Console.Error.WriteLine($"{LaunchOptionsParser.ProgramName}: {missing}");
            return ExitCodes.NoWindow;
        }

        if (options.CheckOnly)
        {
            return ExitCodes.Ok;
        }

        // No window can open without a display: say so before anything is written.
        if (!options.Headless && !WindowHost.HasDisplay(out var noDisplay))
        {
            Console.Error.WriteLine($"{LaunchOptionsParser.ProgramName}: {noDisplay}");
            return ExitCodes.NoWindow;
        }

        // From here on a stop request is kept until the first frame, which then ends the run as a quit. The listeners
        // stay to the process's end: a request that comes while the run is ending changes nothing, where without them
        // the runtime would end the process with the signal's own exit code.
        var signals = StopSignals.Listen();
        if (!DataFolderLock.TryAcquire(folder, out var folderLock, out var problem, out var inUse))
        {
            Console.Error.WriteLine($"{LaunchOptionsParser.ProgramName}: {problem}; nothing was changed.");
            return inUse ? ExitCodes.DataFolderInUse : ExitCodes.DataFolderUnusable;
        }

        using (folderLock)
        using (var log = new FileLog(folder))
        {
            if (folderLock!.UnlockedReason is { } unlocked)
            {
                log.Info($"{unlocked}: this run goes on without the lock, as nothing in the folder can be overwritten.");
            }

            return Play(options, script, folder, log, signals);
        }
    }

    private static int Play(LaunchOptions options, AutomationScript? script, string folder, FileLog log, StopSignals signals)
    {
        var random = options.Seed is { } seed ? new SeededRandom(seed) : SeededRandom.FromEntropy();

        // From this line on a stop request is honoured; the program's tests wait for it.
        log.Info($"Cleargrid starts in {folder} with seed {random.Seed}.");
        var defaults = new AdSimulation();
        var ads = new AdSimulation(options.AdDelay ?? defaults.LoadDelaySeconds, options.AdFill ?? defaults.FillRate, options.AdFailShow);

        // Reading the store and the settings file and setting the game up take a good part of what opening the
        // window takes: they run on a worker thread meanwhile, and nothing else touches the store or the game until
        // they are done.
        var reading = Task.Run(() => new FileKeyValueStore(folder, log));
        var starting = reading.ContinueWith(
            read =>
            {
                var file = SettingsFile.Read(folder, log);
                var settings = new GameSettings(options.TestAds, options.ConfigUrl ?? file.RemoteConfigUrl) { DataFolder = folder, WaitForRemoteFetch = options.Headless, Daily = options.Daily };
                return GameApp.Start(read.GetAwaiter().GetResult(), random, log, settings, ads, file.ProductionAds);
            },
            TaskScheduler.Default);
        try
        {
            if (options.Headless)
            {
                // The game starts only after its store is read: the store is there once the game is.
                var runtime = starting.GetAwaiter().GetResult();
                var headless = new HeadlessHost();
                runtime.Services.Set<IAudioOutput>(new SilentAudioOutput());
                var player = script is null ? null : new ScriptPlayer(script, runtime, headless);
                return HeadlessHost.Run(new GameSession(runtime, reading.Result, player, options.Frames, options.DumpStatePath, signals));
            }

            using var window = new WindowHost(log, folder);
            // A size or full screen chosen on the command line is for this run only: it neither uses nor replaces the
            // window the player left last time.
            var opened = window.Open(options.Window, options.Fullscreen, options.FrameRate, remember: options.Window is null && !options.Fullscreen, signals.Requested);
            var windowRuntime = starting.GetAwaiter().GetResult();
            if (!opened)
            {
                Console.Error.WriteLine($"{LaunchOptionsParser.ProgramName}: the window could not be opened; --headless runs without one");
                return ExitCodes.NoWindow;
            }

            if (options.ScreenshotPath is { } screenshot)
            {
                window.SaveScreenshotAtExit(screenshot);
            }

            var windowPlayer = script is null ? null : new ScriptPlayer(script, windowRuntime, window);
            return window.Run(new GameSession(windowRuntime, reading.Result, windowPlayer, options.Frames, options.DumpStatePath, signals));
        }
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            // The store's save is crash-safe, so what the run had is kept even now, once the set-up has let go of it.
            log.Error($"the game stopped on an unexpected error: {error}");
            ((Task)starting).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing).GetAwaiter().GetResult();
            if (reading.IsCompletedSuccessfully)
            {
                reading.Result.Save();
            }

            return ExitCodes.Failure;
        }
    }

    private static int WriteIcon(string path)
    {
        if (OutputPath.Problem(path, dataFolder: null) is { } refused)
        {
            Console.Error.WriteLine($"{LaunchOptionsParser.ProgramName}: {path}: {refused}");
            return ExitCodes.Usage;
        }

        var problem = IconFile.Write(path);
        if (problem is not null)
        {
            Console.Error.WriteLine($"{LaunchOptionsParser.ProgramName}: the icon could not be written to {path}: {problem}");
            return ExitCodes.Failure;
        }

        return ExitCodes.Ok;
    }

    /// <summary>The difficulty lab: a table or a report folder that cannot be used is a usage error, found before any game runs.</summary>
    private static int Simulate(LabOptions lab)
    {
        try
        {
            Simulation.Run(lab, AnsiConsole.Console);
            return ExitCodes.Ok;
        }
        catch (LabUsageException error)
        {
            Console.Error.WriteLine($"{LaunchOptionsParser.ProgramName}: {error.Message}");
            return ExitCodes.Usage;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{LaunchOptionsParser.ProgramName}: the report cannot be written: {error.Message}");
            return ExitCodes.Failure;
        }
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"{LaunchOptionsParser.ProgramName}: the lab stopped on an unexpected error: {error}");
            return ExitCodes.Failure;
        }
    }
}
