using System.Text;
using Cleargrid.Desktop.CommandLine;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Serialization;
using Cleargrid.Engine.Storage;
using Newtonsoft.Json.Linq;

namespace Cleargrid.Desktop.Hosting;

/// <summary>
/// Where the window stood when the player left it: its size and place out of full screen (no place where the desktop
/// tells none), and whether it was in full screen. Kept in <see cref="FileName"/> in the data folder.
/// </summary>
internal sealed record WindowPlacement(WindowSize Size, (int X, int Y)? Position, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>The file is one short line; anything far larger is not one of ours.</summary>
    public const int MaxBytes = 4096;

    /// <summary>The remembered placement; null when there is none, or, with one log line, when the file is damaged.</summary>
    public static WindowPlacement? Read(string folder, ILog log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.Combine(folder, FileName);
        if (PathKinds.ReadRegular(path, MaxBytes, out var problem) is not { } bytes)
        {
            if (problem is not null)
            {
                log.Error($"{path} {problem}; the window opens at its default size");
            }

            return null;
        }

        var text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetString(bytes).TrimStart('\uFEFF');
        if (Parse(text, out var why) is { } placement)
        {
            return placement;
        }

        log.Error($"{path} {why}; the window opens at its default size");
        return null;
    }

    /// <summary>The placement in <paramref name="text"/>, or null with <paramref name="problem"/> saying what is wrong.</summary>
    public static WindowPlacement? Parse(string text, out string problem)
    {
        if (!Json.TryRead<JToken>(text, out var token, out var error) || token is not JObject root)
        {
            problem = $"is not a JSON object{(error.Length > 0 ? $" ({error})" : "")}";
            return null;
        }

        if (Whole(root, "width") is not { } width || Whole(root, "height") is not { } height
            || width is < 1 or > WindowSize.MaxSide || height is < 1 or > WindowSize.MaxSide)
        {
            problem = $"has no \"width\" and \"height\" from 1 to {WindowSize.MaxSide}";
            return null;
        }

        (int, int)? position = null;
        if (root["x"] is not null || root["y"] is not null)
        {
            if (Whole(root, "x") is not { } x || Whole(root, "y") is not { } y)
            {
                problem = "has an \"x\" or \"y\" that is not a whole number";
                return null;
            }

            position = (x, y);
        }

        var fullscreen = false;
        if (root["fullscreen"] is { } flag)
        {
            if (flag.Type != JTokenType.Boolean)
            {
                problem = "has a \"fullscreen\" that is neither true nor false";
                return null;
            }

            fullscreen = (bool)flag;
        }

        problem = string.Empty;
        return new WindowPlacement(new WindowSize(width, height), position, fullscreen);
    }

    /// <summary>
    /// Where this placement can go on these monitors: the size when it fits on the monitor that the remembered place
    /// is on (else on the monitor the window opened on), the place only when the whole window stands on one monitor
    /// there. A size too large for the monitor (the window was left on another, larger one) gives nothing.
    /// </summary>
    public (WindowSize Size, (int X, int Y)? Position)? OnScreen(IReadOnlyList<ScreenArea> monitors, int current)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        if (Position is { } position)
        {
            var window = new ScreenArea(position.X, position.Y, Size.Width, Size.Height);
            if (monitors.Any(monitor => monitor.Contains(window)))
            {
                return (Size, position);
            }
        }

        if (current < 0 || current >= monitors.Count)
        {
            return null;
        }

        var screen = monitors[current];
        return Size.Width <= screen.Width && Size.Height <= screen.Height ? (Size, null) : null;
    }

    /// <summary>Writes the placement atomically; null when it worked, else why not (the old file is then unchanged).</summary>
    public string? Write(string folder)
    {
        var fields = new JObject { ["width"] = Size.Width, ["height"] = Size.Height };
        if (Position is { } position)
        {
            fields["x"] = position.X;
            fields["y"] = position.Y;
        }

        fields["fullscreen"] = Fullscreen;
        return AtomicFile.Write(Path.Combine(folder, FileName), Encoding.UTF8.GetBytes(Json.Write(fields)), out _);
    }

    private static int? Whole(JObject root, string name) =>
        root[name] is { Type: JTokenType.Integer } value && (long)value is >= int.MinValue and <= int.MaxValue ? (int)(long)value : null;
}
