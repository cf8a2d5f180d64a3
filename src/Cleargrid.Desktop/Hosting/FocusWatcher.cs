namespace Cleargrid.Desktop.Hosting;

/// <summary>
/// Turns the window's focus and minimised state into pause and resume notices. Nothing is reported until the
/// window has had focus once, so a virtual screen without a window manager never pauses the game.
/// </summary>
internal sealed class FocusWatcher
{
    private bool _seenFocus;
    private bool _paused;

    /// <summary>The notice to send for this frame's state: true to pause, false to resume, null for none.</summary>
    public bool? Observe(bool focused, bool minimized)
    {
        if (focused && !minimized)
        {
            _seenFocus = true;
        }

        if (!_seenFocus)
        {
            return null;
        }

        var paused = !focused || minimized;
        if (paused == _paused)
        {
            return null;
        }

        _paused = paused;
        return paused;
    }
}
