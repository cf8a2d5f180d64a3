namespace Cleargrid.Platform.Advertising;

/// <summary>Where a banner sits and how wide it is.</summary>
/// <param name="FullWidth">As wide as the screen, as tall as the network decides.</param>
/// <param name="AtBottom">Along the bottom edge of the screen; otherwise along the top.</param>
public sealed record BannerPlacement(bool FullWidth, bool AtBottom)
{
    public static readonly BannerPlacement FullWidthBottom = new(FullWidth: true, AtBottom: true);
}
