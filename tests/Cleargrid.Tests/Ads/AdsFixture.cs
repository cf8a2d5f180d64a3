using Cleargrid.Ads;
using Cleargrid.App;
using Cleargrid.Art;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Storage;
using Cleargrid.Platform.Advertising;
using Cleargrid.SceneBuilders;

namespace Cleargrid.Tests.Ads;

/// <summary>
/// A scene with only the ads controller and the network's stage, on a fresh engine stepped at 60 frames a
/// second. The hooks record what they were called for.
/// </summary>
public sealed class AdsFixture : IDisposable
{
    public const string SceneName = "AdsTest";

    public static readonly AdIdentifiers Production = new("prod-app", "prod-banner", "prod-interstitial", "prod-rewarded");

    public AdsFixture(AdSimulation? simulation = null, bool testAds = false)
    {
        Folder = Directory.CreateTempSubdirectory("cleargrid-adsscene-").FullName;
        Log = new MemoryLog();
        Runtime = new Runtime(new FileKeyValueStore(Folder, Log), new SeededRandom(5), Log);
        Runtime.Services.Set(new GameSettings(TestAds: testAds) { ProductionAds = Production });
        Runtime.Services.Set(new SpriteArt());
        Network = new AdNetworkStandIn(simulation ?? new AdSimulation(), new SeededRandom(9), Runtime.MainThread, () => Runtime.Time, Log);
        Runtime.Services.Set(Network);
        Runtime.Scenes.Register(SceneName, runtime =>
        {
            var node = runtime.CreateNode("AdsController");
            Controller = node.Add<AdsController>();
            Controller.OnReward = () => Calls.Add("reward");
            Controller.OnCloseReward = () => Calls.Add("close-reward");
            Controller.OnShowInterstitial = () => Calls.Add("show-interstitial");
            Controller.OnCloseInterstitial = () => Calls.Add("close-interstitial");
            Stage = AdStageBuilder.Build(runtime);
        });
        Runtime.LoadScene(SceneName);
        Step();
    }

    public string Folder { get; }

    public MemoryLog Log { get; }

    public Runtime Runtime { get; }

    public AdNetworkStandIn Network { get; }

    public AdsController Controller { get; private set; } = null!;

    public AdStage Stage { get; private set; } = null!;

    public List<string> Calls { get; } = [];

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(GameApp.FixedFrameTime);
        }
    }

    public void Wait(double seconds) => Step((int)Math.Ceiling((seconds * 60.0) - 1e-6));

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
