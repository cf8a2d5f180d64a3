using System.Runtime.InteropServices;

namespace Cleargrid.Desktop.Hosting;

/// <summary>
/// Ctrl+C, a system stop request and a closed terminal end the run as a quit does: the signal is taken over
/// and only noted here, and the run ends between frames with its usual dump and save.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly CancellationTokenSource _requested = new();
    private volatile string? _received;

    private StopSignals()
    {
    }

    /// <summary>The name of the first signal received, or null.</summary>
    public string? Received => _received;

    /// <summary>Cancelled by the first signal: ends a wait of the start that would otherwise hold the run before its first frame.</summary>
    public CancellationToken Requested => _requested.Token;

    public static StopSignals Listen()
    {
        var signals = new StopSignals();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    signals._received ??= context.Signal.ToString();
                    signals._requested.Cancel();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows knows no hang-up; Ctrl+C is enough there.
            }
        }

        return signals;
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        // The token source stays: a handler already under way when the registrations go may still cancel it.
        _registrations.Clear();
    }
}
