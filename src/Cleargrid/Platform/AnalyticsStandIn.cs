using Cleargrid.Engine.Diagnostics;

namespace Cleargrid.Platform;

/// <summary>Analytics until events are written out: remembers that it was initialised and says so in the log.</summary>
public sealed class AnalyticsStandIn(ILog log) : IAnalytics
{
    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        log.Info("Analytics initialised.");
    }
}
