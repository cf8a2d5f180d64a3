/*
 * Checks that SettingsFile.Read gives usable settings whatever lies at the settings path: nothing,
 * a good file, a damaged one, or something that is not a regular file. The log is checked along
 * with the values, since a missing or good file must stay silent and a bad one must leave a single
 * error.
 */
using Cleargrid.App;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Platform.Advertising;

namespace Cleargrid.Tests.App;

public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so folder and log start empty every time and
    /// Dispose removes only that case's folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-settings-").FullName;
    private readonly MemoryLog _log = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_missing_file_means_defaults_without_a_word()
    {
        Assert.Equal(SettingsFile.Defaults, SettingsFile.Read(_folder, _log));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void The_file_gives_the_address_and_the_production_identifiers_and_defaults_fill_the_rest()
    {
        File.WriteAllText(Path.Combine(_folder, SettingsFile.FileName),
            "{\"remoteConfigUrl\":\"https://config.example.test/c.json\",\"ads\":{\"appId\":\"app-1\",\"rewardedUnit\":\"rew-1\"}}");

        var settings = SettingsFile.Read(_folder, _log);

        Assert.Equal(new Uri("https://config.example.test/c.json"), settings.RemoteConfigUrl);
        // Only the two identifiers named in the file differ from the defaults; the record
        // comparison covers the others too.
        Assert.Equal(AdIdentifiers.DefaultProduction with { AppId = "app-1", RewardedUnit = "rew-1" }, settings.ProductionAds);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The cases go from a useless file to a single bad value. In the last one the numeric appId
    /// falls back to its default while the address and bannerUnit "b" beside it are kept, so one
    /// bad value does not discard its neighbours.
    /// </summary>
    [Theory]
    [InlineData("not json", null, false)]
    [InlineData("[1]", null, false)]
    [InlineData("{\"remoteConfigUrl\":\"file:///etc/passwd\"}", null, false)]
    [InlineData("{\"remoteConfigUrl\":\"http://h.test/c\",\"ads\":7}", "http://h.test/c", false)]
    [InlineData("{\"remoteConfigUrl\":\"http://h.test/c\",\"ads\":{\"appId\":3,\"bannerUnit\":\"b\"}}", "http://h.test/c", true)]
    public void A_bad_file_or_value_is_logged_and_its_default_taken(string text, string? url, bool bannerFromFile)
    {
        File.WriteAllText(Path.Combine(_folder, SettingsFile.FileName), text);

        var settings = SettingsFile.Read(_folder, _log);

        Assert.Equal(url is null ? null : new Uri(url), settings.RemoteConfigUrl);
        Assert.Equal(AdIdentifiers.DefaultProduction.AppId, settings.ProductionAds.AppId);
        Assert.Equal(bannerFromFile ? "b" : AdIdentifiers.DefaultProduction.BannerUnit, settings.ProductionAds.BannerUnit);
        // One error per file, even where more than one setting ends up at its default.
        Assert.Single(_log.Errors);
    }

    [Theory]
    [InlineData(OddFiles.Folder)]
    [InlineData(OddFiles.Pipe)]
    [InlineData(OddFiles.EndlessDevice)]
    public void A_settings_file_that_is_not_a_file_is_named_once_and_the_defaults_taken(string kind)
    {
        OddFiles.Make(kind, Path.Combine(_folder, SettingsFile.FileName));

        // Reading a pipe or an endless device may never come to an end, so the read goes through
        // OddFiles.Within rather than being called directly.
        var settings = OddFiles.Within(() => SettingsFile.Read(_folder, _log));

        Assert.Equal(SettingsFile.Defaults, settings);
        Assert.Contains(SettingsFile.FileName, Assert.Single(_log.Errors), StringComparison.Ordinal);
    }
}
