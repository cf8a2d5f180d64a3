using Cleargrid.Art;
using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Storage;
using Cleargrid.Pieces;
using Cleargrid.Platform;
using Cleargrid.Platform.Advertising;
using Cleargrid.Presentation;
using Cleargrid.Records;
using Cleargrid.SceneBuilders;
using Cleargrid.Shared;

namespace Cleargrid.App;

/// <summary>Puts the game together on a fresh engine: services, the three scenes, and the first scene loaded.</summary>
public static class GameApp
{
    public const float FixedFrameTime = 1f / 60f;

    /// <summary>Keeps the advertising network's fill draws apart from the game's, on a seed of their own.</summary>
    private const ulong AdFillSeedSalt = 0xAD5EED;

    /// <param name="ads">How the simulated advertising network behaves; its defaults when none.</param>
    /// <param name="productionAds">The game's own advertising identifiers; <see cref="AdIdentifiers.DefaultProduction"/> when none.</param>
    public static Runtime Start(IKeyValueStore store, IRandomSource random, ILog log, GameSettings? settings = null, AdSimulation? ads = null, AdIdentifiers? productionAds = null)
    {
        settings ??= new GameSettings();
        var runtime = new Runtime(store, random, log);
        runtime.Services.Set(settings);
        runtime.Services.Set<IAnalytics>(new AnalyticsStandIn(settings.DataFolder, log));
        runtime.Services.Set<IRemoteConfig>(new HttpRemoteConfig(settings.ConfigUrl, settings.DataFolder, log, timeLimit: settings.RemoteTimeLimit, waitForFetch: settings.WaitForRemoteFetch));
        var fillSeed = (random is SeededRandom seeded ? seeded.Seed : 0) ^ AdFillSeedSalt;
        runtime.Services.Set(new AdNetworkStandIn(ads ?? new AdSimulation(), productionAds ?? AdIdentifiers.DefaultProduction, new SeededRandom(fillSeed), runtime.MainThread, () => runtime.Time, log));
        runtime.Services.Set(new SpriteArt());
        var sounds = new SoundArt();
        runtime.Services.Set(sounds);
        runtime.Services.Set<IResourceLoader>(new PackagedResources(sounds.All));
        runtime.Services.Set<IAudioOutput>(new RecordingAudioOutput(runtime));
        runtime.Services.Set<IClipboard>(new ClipboardStandIn(log));
        runtime.Services.Set(new StatsBook(settings.DataFolder, log));
        runtime.Services.Set(new DailyBook(settings.DataFolder, log) { Playing = settings.Daily });
        ProvideSingletons(runtime);
        runtime.Scenes.Register(Scenes.Intro, IntroScene.Build);
        runtime.Scenes.Register(Scenes.Tut, TutorialScene.Build);
        runtime.Scenes.Register(Scenes.Game, GameScene.Build);
        runtime.LoadScene(Scenes.Intro);
        return runtime;
    }

    /// <summary>
    /// Makes the run-wide singletons that the scenes look up, before the first scene starts: a lookup never makes
    /// one, so a scene that uses one nobody provided fails at once with its name.
    /// </summary>
    public static void ProvideSingletons(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _ = StaticGlobal.ProvideIn(runtime);
        _ = Global.ProvideIn(runtime);
        _ = ScenesManager.ProvideIn(runtime);
        _ = Shape.ProvideIn(runtime);
    }

    /// <summary>
    /// The pictures a window should make ahead, while its first scenes show: all but those the stored settings
    /// keep off the screen for now, the colour marks while they are off and the lessons' guide once they are done.
    /// A window makes those when they are first shown, in a frame or two.
    /// </summary>
    public static IEnumerable<Sprite> SpritesToMakeAhead(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return ArtCatalog.Sprites(runtime, marks: runtime.Store.GetInt(BlockPatterns.PatternsKey) == 1, guide: !runtime.Store.HasKey(Tutorial.Tutorial.TutorialKey));
    }
}
