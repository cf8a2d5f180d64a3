/*
 * Tells handlers of a rewarded advertisement's ShowFailed why it did not appear.
 */
namespace Cleargrid.Platform.Advertising;

public sealed class AdFailureEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}
