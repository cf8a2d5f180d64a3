using Cleargrid.Engine.Core;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Randomness;

namespace Cleargrid.Platform.Advertising;

/// <summary>
/// The simulated advertising network: loads take <see cref="AdSimulation.LoadDelaySeconds"/> of game time and
/// succeed at <see cref="AdSimulation.FillRate"/>; one full-screen advertisement at a time is on screen, where
/// the scene's ad stage draws it. Every event reaches the game through the main-thread queue.
/// </summary>
public sealed class AdNetworkStandIn
{
    /// <summary>An interstitial can be closed once it has been on screen this long.</summary>
    public const double InterstitialCloseAfterSeconds = 2;

    /// <summary>A rewarded advertisement grants its reward after counting down this long.</summary>
    public const double RewardedSeconds = 5;

    private readonly IRandomSource _fillRandom;
    private readonly MainThreadQueue _queue;
    private readonly Func<double> _clock;
    private readonly ILog _log;
    private AdUnit? _showing;
    private double _shownAt;
    private bool _rewardGranted;

    /// <param name="production">The identifiers of the game's own units; the test identifiers are <see cref="AdIdentifiers.Test"/>.</param>
    /// <param name="fillRandom">Draws the fill of each load; a source of its own, so that advertisements never change the game's draws.</param>
    /// <param name="clock">Game time in seconds.</param>
    public AdNetworkStandIn(AdSimulation simulation, AdIdentifiers production, IRandomSource fillRandom, MainThreadQueue queue, Func<double> clock, ILog log)
    {
        ArgumentNullException.ThrowIfNull(simulation);
        if (!double.IsFinite(simulation.LoadDelaySeconds) || simulation.LoadDelaySeconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(simulation), simulation.LoadDelaySeconds, "the load delay is a finite number of seconds from 0 up");
        }

        if (!(simulation.FillRate is >= 0 and <= 1))
        {
            throw new ArgumentOutOfRangeException(nameof(simulation), simulation.FillRate, "the fill rate lies between 0 and 1");
        }

        Simulation = simulation;
        Production = production ?? throw new ArgumentNullException(nameof(production));
        _fillRandom = fillRandom ?? throw new ArgumentNullException(nameof(fillRandom));
        _queue = queue ?? throw new ArgumentNullException(nameof(queue));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public AdSimulation Simulation { get; }

    public AdIdentifiers Production { get; }

    /// <summary>The application identifier the network was started with; none before.</summary>
    public string? AppId { get; private set; }

    public AdFormat Showing { get; private set; }

    /// <summary>The banner created last; the stage shows it once it has loaded.</summary>
    public AdBanner? Banner { get; private set; }

    /// <summary>A full-screen advertisement came on screen or went; raised at once, for the stage that draws it.</summary>
    public event Action? ScreenChanged;

    public bool IsShowing => _showing is not null;

    /// <summary>Seconds the full-screen advertisement has been on screen; 0 when none is.</summary>
    public double ShownSeconds => _showing is null ? 0 : Now - _shownAt;

    /// <summary>The close control of the advertisement on screen may be used.</summary>
    public bool CanClose => Showing switch
    {
        AdFormat.Interstitial => ShownSeconds >= InterstitialCloseAfterSeconds - Runtime.TimeTolerance,
        AdFormat.Rewarded => true,
        _ => false,
    };

    /// <summary>Whole seconds left of a rewarded advertisement's countdown, rounded up; 0 once the reward is granted.</summary>
    public int CountdownSeconds => Showing == AdFormat.Rewarded && !_rewardGranted
        ? (int)Math.Ceiling(Math.Max(0, RewardedSeconds - ShownSeconds - Runtime.TimeTolerance))
        : 0;

    internal double Now => _clock();

    public void Start(string appId)
    {
        ArgumentException.ThrowIfNullOrEmpty(appId);
        AppId = appId;
        _log.Info($"advertising network started for {appId}");
    }

    public AdBanner CreateBanner(string unitId, BannerPlacement placement)
    {
        ArgumentException.ThrowIfNullOrEmpty(unitId);
        ArgumentNullException.ThrowIfNull(placement);
        Banner = new AdBanner(this, unitId, placement);
        return Banner;
    }

    public AdInterstitial CreateInterstitial(string unitId)
    {
        ArgumentException.ThrowIfNullOrEmpty(unitId);
        return new AdInterstitial(this, unitId);
    }

    public AdRewardedVideo CreateRewarded(string unitId)
    {
        ArgumentException.ThrowIfNullOrEmpty(unitId);
        return new AdRewardedVideo(this, unitId);
    }

    /// <summary>Moves the advertisement on screen along: a rewarded one grants its reward when its countdown ends.</summary>
    public void Advance()
    {
        if (_showing is AdRewardedVideo rewarded && !_rewardGranted && ShownSeconds >= RewardedSeconds - Runtime.TimeTolerance)
        {
            _rewardGranted = true;
            rewarded.RaiseRewardEarned();
        }
    }

    /// <summary>The player closes the advertisement on screen, when its close control may be used. Closing before the reward grants nothing.</summary>
    public void Close()
    {
        if (!CanClose)
        {
            return;
        }

        Advance();
        var closing = _showing;
        _showing = null;
        Showing = AdFormat.None;
        ScreenChanged?.Invoke();
        switch (closing)
        {
            case AdInterstitial interstitial:
                interstitial.RaiseDismissed();
                break;
            case AdRewardedVideo rewarded:
                rewarded.RaiseDismissed();
                break;
        }
    }

    internal bool DrawFill() => Simulation.FillRate switch
    {
        >= 1 => true,
        <= 0 => false,
        var rate => _fillRandom.Range(0f, 1f) < rate,
    };

    internal void PutOnScreen(AdUnit unit, AdFormat format)
    {
        _showing = unit;
        _shownAt = Now;
        _rewardGranted = false;
        Showing = format;
        ScreenChanged?.Invoke();
    }

    internal void Raise(Action handlers) => _queue.Post(handlers);

    internal void Note(string message) => _log.Info(message);
}
