using Cleargrid.Lab;

namespace Cleargrid.Desktop.CommandLine;

/// <summary>What the command line asked for; null or false where an option was not given.</summary>
public sealed record LaunchOptions
{
    public LaunchCommand Command { get; init; } = LaunchCommand.Play;

    /// <summary>As typed; the environment variable and the default folder are applied where the folder is opened.</summary>
    public string? DataDir { get; init; }

    public ulong? Seed { get; init; }

    public Uri? ConfigUrl { get; init; }

    public bool TestAds { get; init; }

    /// <summary>Seconds the simulated advertising network takes to load an advertisement.</summary>
    public double? AdDelay { get; init; }

    /// <summary>The share of the simulated network's loads that succeed, 0 to 1.</summary>
    public double? AdFill { get; init; }

    public bool AdFailShow { get; init; }

    public WindowSize? Window { get; init; }

    /// <summary>Where the icon command writes the icon.</summary>
    public string? IconPath { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>The date of the daily game to play; none plays the running game.</summary>
    public DateOnly? Daily { get; init; }

    /// <summary>Null follows the display's refresh (60 a second when it reports none).</summary>
    public FrameRateCap? FrameRate { get; init; }

    public bool Headless { get; init; }

    public string? ScriptPath { get; init; }

    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? DumpStatePath { get; init; }

    /// <summary>What <c>simulate</c> was asked for; null for <c>play</c>.</summary>
    public LabOptions? Lab { get; init; }

    /// <summary>Check everything that can be checked before a run, then exit without running.</summary>
    public bool CheckOnly { get; init; }
}
