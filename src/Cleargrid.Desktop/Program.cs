using Cleargrid.App;
using Cleargrid.App.Automation;
using Cleargrid.Desktop.CommandLine;
using Cleargrid.Desktop.Hosting;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Storage;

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
        if (options.Command == LaunchCommand.Simulate)
        {
            Console.Error.WriteLine($"{LaunchOptionsParser.ProgramName}: simulate is not available in this version");
            return ExitCodes.Usage;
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

        var folder = DataFolder.Resolve(options.DataDir, Environment.GetEnvironmentVariable);
        if (!DataFolderLock.TryAcquire(folder, out var folderLock, out var problem))
        {
            Console.Error.WriteLine($"{LaunchOptionsParser.ProgramName}: {problem}; nothing was changed.");
            return ExitCodes.DataFolderInUse;
        }

        using (folderLock)
        using (var log = new FileLog(folder))
        {
            return Play(options, script, folder, log);
        }
    }

    private static int Play(LaunchOptions options, AutomationScript? script, string folder, FileLog log)
    {
        var store = new FileKeyValueStore(folder, log);
        var random = options.Seed is { } seed ? new SeededRandom(seed) : SeededRandom.FromEntropy();
        log.Info($"Cleargrid starts in {folder} with seed {random.Seed}.");
        var runtime = GameApp.Start(store, random, log);

        if (options.Headless)
        {
            var headless = new HeadlessHost();
            var player = script is null ? null : new ScriptPlayer(script, runtime, headless);
            return HeadlessHost.Run(new GameSession(runtime, store, player, options.Frames, options.DumpStatePath));
        }

        using var window = new WindowHost(log);
        window.Open(options.Window, options.Fullscreen, runtime.TargetFrameRate);
        if (options.ScreenshotPath is { } screenshot)
        {
            window.SaveScreenshotAtExit(screenshot);
        }

        var windowPlayer = script is null ? null : new ScriptPlayer(script, runtime, window);
        return window.Run(new GameSession(runtime, store, windowPlayer, options.Frames, options.DumpStatePath));
    }
}
