namespace Cleargrid.Platform;

/// <summary>The analytics service: initialisation and progression events.</summary>
public interface IAnalytics
{
    bool IsInitialized { get; }

    void Initialize();

    /// <summary>A progression event carrying a number, such as the score.</summary>
    void Progress(ProgressStatus status, string progression, int value);

    /// <summary>A progression event carrying a second progression text, such as a shape's type.</summary>
    void Progress(ProgressStatus status, string progression, string detail);
}
