/*
 * Builds the small world that the advertising tests run in. The constructor gives TestRun a
 * factory that creates the runtime, registers the services and loads the scene; the scene's Build
 * then creates the controller and the stage. Tests move time with Step or Wait and read the
 * outcome from Calls, Log and Network.
 */
using Cleargrid.Ads;
using Cleargrid.Art;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Randomness;
using Cleargrid.Platform.Advertising;
using Cleargrid.SceneBuilders;
using Cleargrid.Shared;

namespace Cleargrid.Tests.Ads;

/// <summary>
/// A scene with only the ads controller and the network's stage, on a fresh engine stepped at 60 frames a
/// second. The hooks record what they were called for.
/// </summary>
public sealed class AdsFixture : IDisposable
{
    public const string SceneName = "AdsTest";

    public static readonly AdIdentifiers Production = new("prod-app", "prod-banner", "prod-interstitial", "prod-rewarded");

    private readonly TestRun _run;

    public AdsFixture(AdSimulation? simulation = null, bool testAds = false)
    {
        _run = new TestRun((store, log) =>
        {
            // The seeds are fixed, so the simulated network behaves the same in each run.
            var runtime = new Runtime(store, new SeededRandom(5), log);
            runtime.Services.Set(new GameSettings(TestAds: testAds));
            runtime.Services.Set(new SpriteArt());
            // Time is passed as a function, so the network reads the current time at each use and
            // not the time of its creation.
            Network = new AdNetworkStandIn(simulation ?? new AdSimulation(), Production, new SeededRandom(9), runtime.MainThread, () => runtime.Time, log);
            runtime.Services.Set(Network);
            _ = StaticGlobal.ProvideIn(runtime);
            runtime.Scenes.Register(SceneName, Build);
            // Has to come after the services are set and the scene is registered under this name.
            runtime.LoadScene(SceneName);
            return runtime;
        });
        // Runs one frame, so each test starts with the scene already under way.
        Step();
    }

    public MemoryLog Log => _run.Log;

    public Runtime Runtime => _run.Runtime;

    public AdNetworkStandIn Network { get; private set; } = null!;

    public AdsController Controller { get; private set; } = null!;

    public AdStage Stage { get; private set; } = null!;

    /// <summary>
    /// Holds hook names in the order in which they ran, so tests can compare order as well as
    /// number.
    /// </summary>
    public List<string> Calls { get; } = [];

    public void Step(int frames = 1) => _run.Step(frames);

    /// <summary>
    /// Turns seconds into whole frames, rounding up: 1.1 seconds is 66 frames and 0.01 seconds is
    /// 1. The small amount taken off stops a product that lands a hair above a whole number from
    /// costing an extra frame.
    /// </summary>
    public void Wait(double seconds) => Step((int)Math.Ceiling((seconds * 60.0) - 1e-6));

    public void Dispose() => _run.Dispose();

    private void Build(Runtime runtime)
    {
        Controller = runtime.CreateNode("AdsController").Add<AdsController>();
        Controller.OnReward = () => Calls.Add("reward");
        Controller.OnCloseReward = () => Calls.Add("close-reward");
        Controller.OnShowInterstitial = () => Calls.Add("show-interstitial");
        Controller.OnCloseInterstitial = () => Calls.Add("close-interstitial");
        Stage = AdStageBuilder.Build(runtime);
    }
}
