namespace Cleargrid.Platform.Advertising;

/// <summary>The application identifier and the unit identifier of each advertisement format.</summary>
public sealed record AdIdentifiers(string AppId, string BannerUnit, string InterstitialUnit, string RewardedUnit)
{
    /// <summary>The stand-in network's published test identifiers: they always serve test advertisements.</summary>
    public static readonly AdIdentifiers Test = new(
        "cg-test-app-0000000000000000",
        "cg-test-banner-0000000001",
        "cg-test-interstitial-0000000002",
        "cg-test-rewarded-0000000003");

    /// <summary>The production identifiers used when the settings file names none.</summary>
    public static readonly AdIdentifiers DefaultProduction = new(
        "cleargrid-app",
        "cleargrid-banner",
        "cleargrid-interstitial",
        "cleargrid-rewarded");
}
