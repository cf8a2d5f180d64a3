/*
 * Generated byte arrays are fed to HttpRemoteConfig, once as a server's answer and once as a kept
 * file, and to SettingsFile. Inputs builds the bytes and wraps them in Body. The two remote
 * configuration tests share AssertServedFrom, which looks values up in the decoded source through
 * Holds. The two file tests run inside InFolderWith, which writes the bytes to a temporary folder
 * and compares them again afterwards. The bytes are random, so the tests first work out whether
 * the input was taken and then check what must follow from that.
 */
using System.Text;
using Cleargrid.App;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Pieces;
using Cleargrid.Platform;
using FsCheck;
using FsCheck.Fluent;

namespace Cleargrid.Tests.Platform;

/// <summary>
/// What comes from outside the game's own store: the remote configuration's answers, the copy of them kept in
/// remote-config.json, and settings.json. None of it may throw, hang or put a value in use that it did not hold.
/// </summary>
public sealed class RemoteInputFuzzTests
{
    private const string DefaultValue = "the default value";

    /// <summary>
    /// The last key differs from the "Puzzle_config" of Whole by its trailing space, so a lookup
    /// that trims or guesses would serve a value the assertions compare against the source. The
    /// empty key must have a default like the others.
    /// </summary>
    private static readonly string[] s_keys = [TierTableLoader.TierTableKey, "a", "", "Puzzle_config "];

    [Fuzz(500, Arbitrary = [typeof(Inputs)])]
    public void Any_answer_of_a_server_is_taken_whole_or_refused_with_one_log_line_and_the_fetch_always_ends(Body body)
    {
        var log = new MemoryLog();
        // The reply is built as JSON with an empty text and then given the raw bytes, because
        // going through a string would repair the invalid UTF-8 that some cases contain.
        using var server = new TinyHttpServer(_ => TinyHttpServer.Json(string.Empty) with { BodyBytes = body.Bytes });
        // The limit of 10 seconds is well below the 30 seconds waited below, so a stalled fetch
        // can end as a failure of its own before the test stops waiting.
        using var config = new HttpRemoteConfig(server.Url(), folder: null, log, timeLimit: TimeSpan.FromSeconds(10));
        config.UseDefaults(s_keys.ToDictionary(key => key, _ => DefaultValue));

        config.StartFetch(TimeSpan.Zero).Wait(TimeSpan.FromSeconds(30));

        var outcome = config.Report.Outcome;
        // A fetch still running after the wait has neither outcome, so this line also catches a
        // hang.
        Assert.True(outcome is FetchOutcome.Success or FetchOutcome.Failure, $"the fetch ended {outcome}");
        Assert.Equal(outcome == FetchOutcome.Success, config.ApplyFetched());
        AssertServedFrom(config, outcome == FetchOutcome.Success, body.Bytes, log);
    }

    [Fuzz(1000, Arbitrary = [typeof(Inputs)])]
    public void Any_kept_remote_config_json_is_served_whole_or_left_out_with_one_log_line_and_is_never_rewritten(Body body) =>
        InFolderWith(HttpRemoteConfig.FileName, body.Bytes, folder =>
        {
            var log = new MemoryLog();
            using var config = new HttpRemoteConfig(address: null, folder, log);
            config.UseDefaults(s_keys.ToDictionary(key => key, _ => DefaultValue));

            // There is no outcome to ask for when a file is read, so an error in the log stands
            // for a refusal. AssertServedFrom then demands defaults and exactly one error.
            AssertServedFrom(config, !log.HasErrors, body.Bytes, log);
        });

    [Fuzz(1000, Arbitrary = [typeof(Inputs)])]
    public void Any_settings_json_gives_settings_whose_values_it_holds_or_the_defaults(Body body) =>
        InFolderWith(SettingsFile.FileName, body.Bytes, folder =>
        {
            var settings = SettingsFile.Read(folder, new MemoryLog());

            // Bytes that are not valid UTF-8 decode to U+FFFD, which lies beyond '~', so Holds
            // accepts a value containing it without searching.
            var text = Encoding.UTF8.GetString(body.Bytes);
            Assert.True(settings.RemoteConfigUrl is null || HttpRemoteConfig.IsWebAddress(settings.RemoteConfigUrl), $"address {settings.RemoteConfigUrl}");
            var ads = settings.ProductionAds;
            var defaults = SettingsFile.Defaults.ProductionAds;
            foreach (var (value, fallback) in new[] { (ads.AppId, defaults.AppId), (ads.BannerUnit, defaults.BannerUnit), (ads.InterstitialUnit, defaults.InterstitialUnit), (ads.RewardedUnit, defaults.RewardedUnit) })
            {
                Assert.NotNull(value);
                // Holds searches for the value as it is and in its quoted form. A value with a
                // quote, backslash, slash, control character or anything beyond '~' passes without
                // a match, since JSON may spell it in several ways.
                Assert.True(value == fallback || Holds(text, value), $"the identifier '{value}' is not in the file");
            }
        });

    /// <summary>Runs <paramref name="check"/> on a temporary data folder holding the file, which must come out unchanged.</summary>
    private static void InFolderWith(string fileName, byte[] bytes, Action<string> check)
    {
        var folder = Directory.CreateTempSubdirectory("cleargrid-filefuzz-").FullName;
        try
        {
            var path = Path.Combine(folder, fileName);
            File.WriteAllBytes(path, bytes);
            check(folder);
            Assert.Equal(bytes, File.ReadAllBytes(path));
        }
        finally
        {
            // Runs after a failed assertion too, so a long fuzz run leaves no folders behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Every key serves its default, or (once taken) a value the source holds; a refusal is one log line.</summary>
    private static void AssertServedFrom(HttpRemoteConfig config, bool taken, byte[] source, MemoryLog log)
    {
        var text = Encoding.UTF8.GetString(source);
        foreach (var key in s_keys)
        {
            var served = config.GetString(key);
            // A refused source may not leak a single value: with taken false, nothing but the
            // default passes. The message cuts the served text at 80 characters because damaged
            // input can be long.
            Assert.True(served == DefaultValue || (taken && Holds(text, served)), $"\"{key}\" serves '{served[..Math.Min(served.Length, 80)]}'");
        }

        if (!taken)
        {
            Assert.Single(log.Errors);
        }
    }

    // The value as the source spells it, plainly or escaped.
    private static bool Holds(string text, string value) =>
        text.Contains(value, StringComparison.Ordinal) || text.Contains(HostileText.Quote(value)[1..^1], StringComparison.Ordinal) || value.Any(c => c > '~' || c < ' ' || c is '"' or '\\' or '/');

    public sealed record Body(byte[] Bytes)
    {
        /// <summary>
        /// Replaces the text a record would print, which for an array is just its type name.
        /// </summary>
        public override string ToString() => HostileText.Preview(Bytes);
    }

    /// <summary>
    /// FsCheck finds Bodies by its return type through the Arbitrary setting of the tests, so it
    /// has no direct caller.
    /// </summary>
    public static class Inputs
    {
        /// <summary>
        /// The table is JSON inside a JSON string, hence the double escaping: once decoded, the
        /// value begins with [{"weight": and holds 13 weights and a score of 150.
        /// </summary>
        private const string Whole = "{\"Puzzle_config\":\"[{\\\"weight\\\":[5,4,2,0,1,1,0,4,3,1,1,0,1],\\\"score\\\":150}]\",\"a\":\"b\"}";

        private const string Settings = "{\"remoteConfigUrl\":\"https://config.example.test/c.json\",\"ads\":{\"appId\":\"app-1\",\"bannerUnit\":\"ban-1\",\"interstitialUnit\":\"int-1\",\"rewardedUnit\":\"rew-1\"}}";

        /// <summary>
        /// The weights add up to 11, so about 4 cases in 11 start from Whole. Generated objects use
        /// names the readers look up, so that odd values land under keys that matter instead of
        /// being ignored.
        /// </summary>
        public static Arbitrary<Body> Bodies() => HostileText.Bytes(Gen.Frequency(
                (4, HostileText.Damage(Whole)),
                (2, HostileText.Damage(Settings)),
                (3, HostileText.Object(Gen.Elements([.. s_keys, "remoteConfigUrl", "ads", "appId"]), Gen.Frequency((3, HostileText.Scalar), (1, HostileText.Value)))),
                (1, HostileText.Deep),
                (1, HostileText.Noise)))
            .Select(bytes => new Body(bytes))
            .ToArbitrary();
    }
}
