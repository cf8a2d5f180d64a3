namespace Cleargrid.Platform.Advertising;

/// <summary>What a load asks for; the game passes a new one without options every time.</summary>
public sealed class AdLoadOptions
{
}
