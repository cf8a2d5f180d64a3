using System.Diagnostics;
using System.Globalization;

namespace Cleargrid.Desktop.Tests.Window;

/// <summary>
/// Real input events on the test's display, sent by the xdotool program through the X server's test extension,
/// as a mouse and a keyboard would send them.
/// </summary>
internal static class Xdotool
{
    /// <summary>Moves the pointer to a pixel of the window titled <paramref name="title"/> and clicks there.</summary>
    public static void ClickAt(string title, float x, float y, int button = 1) => Run(
        "mousemove", "--window", X11Desk.WindowId(title).ToString(CultureInfo.InvariantCulture),
        ((int)MathF.Round(x)).ToString(CultureInfo.InvariantCulture), ((int)MathF.Round(y)).ToString(CultureInfo.InvariantCulture),
        "click", button.ToString(CultureInfo.InvariantCulture));

    /// <summary>Presses and releases a key (an X key name: "Return", "Escape", "2") in the focused window.</summary>
    public static void Key(string name) => Run("key", name);

    /// <summary>
    /// Runs xdotool to its end. The caller's window reads no events meanwhile, so whatever xdotool sends reaches the
    /// window as one batch at its next frame, as a press shorter than a frame does.
    /// </summary>
    private static void Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Assert.Fail("xdotool is missing; ./test installs it (scripts/system-packages.sh)");
            return;
        }

        using (process)
        {
            var errors = process.StandardError.ReadToEndAsync();

            // Only a guard against a display that never answers.
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), $"xdotool {string.Join(' ', args)} did not end");
            Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {errors.Result}");
        }
    }
}
