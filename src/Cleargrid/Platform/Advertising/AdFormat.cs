namespace Cleargrid.Platform.Advertising;

/// <summary>A full-screen advertisement format, or none on screen.</summary>
public enum AdFormat
{
    None,
    Interstitial,
    Rewarded,
}
