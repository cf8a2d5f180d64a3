namespace Cleargrid.Platform;

/// <summary>The analytics service: initialisation and progression events.</summary>
public interface IAnalytics
{
    bool IsInitialized { get; }

    void Initialize();
}
