/*
 * Fuzzes start-up with generated contents for the preferences file and the kept remote values.
 * Inputs builds the byte pairs, and the test writes them to a fresh folder, starts the game on
 * them and steps it into its first playable scene. It then quits, saves and reopens the store from
 * disk to compare its values with those read before the start. Describe turns a stored value into
 * text that keeps its type, so a number that became a string counts as a change.
 */
using Cleargrid.App;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Storage;
using Cleargrid.Game;
using Cleargrid.Pieces;
using Cleargrid.Platform;
using Cleargrid.Presentation;
using Cleargrid.Shared;
using FsCheck;
using FsCheck.Fluent;

namespace Cleargrid.Tests.App;

public sealed class StartUpFuzzTests
{
    /// <summary>
    /// Mostly keys the game itself uses, so that fuzzed values reach its own reads; "other" stands
    /// for a key it should leave alone.
    /// </summary>
    private static readonly string[] s_keys = ["highscore", "tutorial", "sound", "music", "Vibartion", "other"];

    [Fuzz(300, Arbitrary = [typeof(Inputs)])]
    public void Whatever_prefs_json_holds_the_game_starts_into_a_playable_scene_and_leaves_stored_values_as_they_were(StoredPrefs prefs)
    {
        var folder = Directory.CreateTempSubdirectory("cleargrid-startfuzz-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(folder, FileKeyValueStore.FileName), prefs.Bytes);
            var kept = Path.Combine(folder, HttpRemoteConfig.FileName);
            File.WriteAllBytes(kept, prefs.KeptRemote);
            var log = new MemoryLog();
            var store = new FileKeyValueStore(folder, log);
            // Taken before the game starts, and only from keys the store could read out of the
            // fuzzed bytes. Keys the game adds later are therefore not compared.
            var before = store.Keys.ToDictionary(key => key, key => Describe(store, key));
            var runtime = GameApp.Start(store, new SeededRandom(9), log, new GameSettings() with { DataFolder = folder }, GameFixture.NoAds);
            // The frame limit keeps a start that never reaches a playable scene from looping for
            // ever; the scene assertion below then fails.
            for (var frame = 0; frame < 10 && runtime.SceneName is not (Scenes.Game or Scenes.Tut); frame++)
            {
                runtime.Step(GameApp.FixedFrameTime);
            }

            // The loop stops as soon as the scene's name appears, so one more frame is run before
            // the scene is examined.
            runtime.Step(GameApp.FixedFrameTime);
            // The presence of the key decides, not its value: even a damaged "tutorial" entry
            // leads to the game scene.
            Assert.Equal(store.HasKey("tutorial") ? Scenes.Game : Scenes.Tut, runtime.SceneName);
            if (runtime.SceneName == Scenes.Game)
            {
                var manager = runtime.FindFirst<GameManager>();
                Assert.NotNull(manager);
                Assert.True(manager.isPlaying);
                Assert.All(manager.listDrags, piece => Assert.NotNull(piece.shape));
                // A damaged tier table must still leave the dealer with something to deal.
                Assert.True(manager.Model.Dealer.Total > 0);
            }

            runtime.NotifyQuit();
            store.Save();
            // A second store reads the folder again, so the comparison covers what reached the
            // disk and not what the first store holds in memory.
            var after = new FileKeyValueStore(folder, new MemoryLog());
            foreach (var (key, value) in before)
            {
                // A sound setting other than 1 means off, and the sound manager writes it as -1: the same setting.
                var now = Describe(after, key);
                // A sound value of "int 0" or "string x" may come back as "int -1", but "int 1"
                // must stay as it was.
                var sameSetting = key is SoundManager.SoundKey && value != "int 1" && now == "int -1";
                Assert.True(now == value || sameSetting, $"\"{key}\" was {value}, is {now}");
            }

            Assert.Equal(prefs.KeptRemote, File.ReadAllBytes(kept));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // A text no fuzzed value holds tells a stored number from a stored string.
    private const string NotAString = "\uFFFF not a string \uFFFF";

    /// <summary>
    /// Asks for the string first, with a default that no stored text equals; getting that default
    /// back means the key holds a number. A stored 7 gives "int 7" and a stored "7" gives "string
    /// 7".
    /// </summary>
    private static string Describe(IKeyValueStore store, string key) =>
        !store.HasKey(key) ? "absent"
        : store.GetString(key, NotAString) is var text && text != NotAString ? "string " + text
        : "int " + store.GetInt(key);

    /// <summary>prefs.json and, beside it, the values kept from the last fetch (the tier table among them).</summary>
    public sealed record StoredPrefs(byte[] Bytes, byte[] KeptRemote)
    {
        public override string ToString() => $"prefs.json {HostileText.Preview(Bytes)}\nremote-config.json {HostileText.Preview(KeptRemote)}";
    }

    public static class Inputs
    {
        /// <summary>
        /// Weighted 8 to 1 to 1 towards objects with known keys, because deep nesting and noise
        /// seldom get past the parser to the game's own reads.
        /// </summary>
        public static Arbitrary<StoredPrefs> Prefs() => HostileText.Bytes(Gen.Frequency(
                (8, HostileText.Object(Gen.Elements(s_keys), HostileText.Value)),
                (1, HostileText.Deep),
                (1, HostileText.Noise)))
            .SelectMany(bytes => KeptRemote().Select(kept => new StoredPrefs(bytes, kept)))
            .ToArbitrary();

        // Mostly a whole object whose tier table is damaged, so the table's parse at start-up meets it.
        private static Gen<byte[]> KeptRemote() => HostileText.Bytes(Gen.Frequency(
            (6, HostileText.Damage(DifficultyTiers.DefaultTable).Select(table => $"{{{HostileText.Quote(TierTableLoader.TierTableKey)}:{HostileText.Quote(table)}}}")),
            (2, HostileText.Object(Gen.Constant(TierTableLoader.TierTableKey), HostileText.Value)),
            (1, HostileText.Noise)));
    }
}
