/*
 * Turns script text into an ordered list of typed commands and runs none of them. File reading
 * ends in the same text parser that callers can use directly; it cuts the text into lines, drops
 * comments and blanks, and hands each remaining line to a switch on its first word. The helpers
 * behind that switch check the values and throw a FormatException that holds only the problem,
 * because they know neither source nor line. The line loop catches it and rethrows it with both
 * added. A script is therefore accepted whole or not at all.
 */
using System.Globalization;
using System.Text;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Input;
using Cleargrid.Engine.Storage;

namespace Cleargrid.App.Automation;

/// <summary>
/// Reads automation scripts: one command a line, '#' starts a comment anywhere on a line, blank lines are
/// ignored. The first bad line stops parsing with a <see cref="ScriptException"/> that names it.
/// </summary>
public static class ScriptParser
{
    // Scripts written on any system read the same: CRLF, a lone LF and a lone CR each end a line.
    private static readonly string[] s_lineEnds = ["\r\n", "\r", "\n"];

    /// <summary>Far above any hand-written script; keeps a wrong path (a video, a device, an endless pipe) from filling memory.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Reads the script at <paramref name="path"/>, which may also be a pipe; reading stops past <see cref="MaxFileBytes"/>.</summary>
    public static AutomationScript ParseFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string text;
        try
        {
            switch (PathKinds.Of(path))
            {
                // A missing path and a folder get their own wording here; any other kind goes on
                // to the read below.
                case PathKind.Missing:
                    throw new ScriptException(path, null, "cannot read the script: no such file");
                case PathKind.Folder:
                    throw new ScriptException(path, null, "cannot read the script: it is a folder");
            }

            // A null result means the limit was passed, so an overlong script is refused rather
            // than cut short and half parsed.
            var bytes = PathKinds.ReadAtMost(path, MaxFileBytes)
                ?? throw new ScriptException(path, null, $"cannot read the script: it is longer than {MaxFileBytes} bytes");
            // The bytes are read as UTF-8 unless a byte order mark names another encoding.
            using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // ScriptException is not in the filter above, so the ones thrown inside the try keep
            // their own message instead of being wrapped a second time.
            throw new ScriptException(path, null, $"cannot read the script: {ErrorText.Of(e)}", e);
        }

        return Parse(text, path);
    }

    public static AutomationScript Parse(string text, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(sourceName);
        var commands = new List<ScriptCommand>();
        // A leading byte order mark would otherwise stick to the first command's name, since Trim
        // does not remove it. Empty entries are kept so that the index still counts the source's
        // lines, and "\r\n" stands first among the separators so that it ends one line, not two.
        var lines = text.TrimStart('\uFEFF').Split(s_lineEnds, StringSplitOptions.None);
        for (var index = 0; index < lines.Length; index++)
        {
            var lineNumber = index + 1;
            // The comment goes before the trim, so "wait 1  # pause" leaves "wait 1" and a line
            // with only a comment becomes empty.
            var line = StripComment(lines[index]).Trim();
            if (line.Length == 0)
            {
                continue;
            }

            try
            {
                commands.Add(ParseLine(line, lineNumber));
            }
            catch (FormatException e)
            {
                throw new ScriptException(sourceName, lineNumber, e.Message);
            }
        }

        return new AutomationScript(sourceName, commands);
    }

    /// <summary>
    /// There is no quoting or escape, so a control name or file name cannot contain '#'.
    /// </summary>
    private static string StripComment(string line)
    {
        var hash = line.IndexOf('#', StringComparison.Ordinal);
        return hash < 0 ? line : line[..hash];
    }

    /// <summary>
    /// Expects a trimmed, non-empty line, so the name has at least one character. Failures leave as
    /// FormatException for Parse to locate.
    /// </summary>
    private static ScriptCommand ParseLine(string line, int lineNumber)
    {
        var blank = line.AsSpan().IndexOfAny(' ', '\t');
        var name = blank < 0 ? line : line[..blank];
        var rest = blank < 0 ? string.Empty : line[(blank + 1)..].Trim();
        // Both forms are kept: for "tap Play  again", rest is "Play  again" with its inner blanks,
        // while values holds two words.
        var values = rest.Length == 0 ? [] : rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);

        switch (name)
        {
            // Expect must run before values is indexed, as it guarantees the number of entries.
            case "wait":
                Expect(name, values, "SECONDS");
                return new WaitCommand(lineNumber, ParseSeconds(values[0]));
            case "frames":
                Expect(name, values, "N");
                return new FramesCommand(lineNumber, ParseCount(name, values[0]));
            case "down":
                Expect(name, values, "X", "Y");
                return new PointerDownCommand(lineNumber, ParseCoordinate(name, "X", values[0]), ParseCoordinate(name, "Y", values[1]));
            case "move":
                Expect(name, values, "X", "Y");
                return new PointerMoveCommand(lineNumber, ParseCoordinate(name, "X", values[0]), ParseCoordinate(name, "Y", values[1]));
            case "drag":
                Expect(name, values, "I", "COL", "ROW");
                return new DragCommand(lineNumber, ParsePieceIndex(values[0]), ParseInteger(name, "COL", values[1]), ParseInteger(name, "ROW", values[2]));
            case "tap":
                // The name may contain blanks, so the whole rest of the line is taken and the
                // values are not counted.
                return new TapCommand(lineNumber, RestOfLine(name, rest, "NAME"));
            case "key":
                Expect(name, values, "NAME");
                return new KeyCommand(lineNumber, Keyboard.FromName(values[0])
                    ?? throw new FormatException($"'key' needs NAME as one of 1, 2, 3, left, right, up, down, enter, space, escape, f11, got '{values[0]}'"));
            case "dump":
                return new DumpCommand(lineNumber, RestOfLine(name, rest, "FILE"));
            case "screenshot":
                var picture = RestOfLine(name, rest, "FILE");
                // Checked while parsing, so an unsupported file name stops the script before any
                // command has run.
                return ScreenshotCommand.IsSupportedPath(picture)
                    ? new ScreenshotCommand(lineNumber, picture)
                    : throw new FormatException($"'screenshot' needs a FILE ending in {ScreenshotCommand.Extension}, got '{picture}'");
            case "up":
                Expect(name, values);
                return new PointerUpCommand(lineNumber);
            case "pause":
                Expect(name, values);
                return new PauseCommand(lineNumber);
            case "resume":
                Expect(name, values);
                return new ResumeCommand(lineNumber);
            case "quit":
                Expect(name, values);
                return new QuitCommand(lineNumber);
            default:
                // "Wait 1" lands here because the switch is case-sensitive; its lower-case form is
                // known, so the message suggests 'wait'.
                throw new FormatException(IsKnown(name.ToLowerInvariant())
                    ? $"unknown command '{name}' (commands are lower case: '{name.ToLowerInvariant()}')"
                    : $"unknown command '{name}'");
        }
    }

    /// <summary>
    /// Keep this list in step with the switch in ParseLine; a name absent here only loses the
    /// lower-case hint.
    /// </summary>
    private static bool IsKnown(string name) => name is "wait" or "frames" or "down" or "move" or "up" or "drag" or "tap" or "key"
        or "pause" or "resume" or "quit" or "dump" or "screenshot";

    /// <summary>
    /// Requires exactly as many values as parameter names; with no names, any value is an error.
    /// "down 5" gives "'down' needs 2 values (down X Y), got 1".
    /// </summary>
    private static void Expect(string name, string[] values, params string[] parameters)
    {
        if (values.Length == parameters.Length)
        {
            return;
        }

        var usage = string.Join(' ', parameters.Prepend(name));
        throw new FormatException(parameters.Length == 0
            ? $"'{name}' takes no values, got '{string.Join(' ', values)}'"
            : $"'{name}' needs {parameters.Length} value{(parameters.Length == 1 ? "" : "s")} ({usage}), got {values.Length}");
    }

    private static string RestOfLine(string name, string rest, string parameter) => rest.Length > 0
        ? rest
        : throw new FormatException($"'{name}' needs a {parameter} ({name} {parameter})");

    private static double ParseSeconds(string text)
    {
        // "NaN" parses as a number but fails the range test, so it is refused too.
        if (double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out var seconds)
            && seconds is >= 0 and <= WaitCommand.MaxSeconds)
        {
            // "-0" parses as negative zero; a wait of -0 seconds would print oddly later.
            return seconds + 0.0;
        }

        throw new FormatException($"'wait' needs SECONDS as a number from 0 to {WaitCommand.MaxSeconds} (like 1.5), got '{text}'");
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so a sign fails the parse and no lower bound is
    /// tested; zero is accepted. A number too large for int gets the same message.
    /// </summary>
    private static int ParseCount(string name, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count <= FramesCommand.Max
            ? count
            : throw new FormatException($"'{name}' needs N as a whole number from 0 to {FramesCommand.Max}, got '{text}'");

    /// <summary>
    /// The finite test is needed because "NaN" parses, and a huge value such as 1e50 parses to
    /// infinity instead of failing.
    /// </summary>
    private static float ParseCoordinate(string name, string parameter, string text) =>
        float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out var value)
            && float.IsFinite(value)
            ? value
            : throw new FormatException($"'{name}' needs {parameter} as a number in canvas units, got '{text}'");

    /// <summary>
    /// A sign is allowed because a drag may aim at a cell off the board, such as column -1.
    /// </summary>
    private static int ParseInteger(string name, string parameter, string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"'{name}' needs {parameter} as a whole number, got '{text}'");

    /// <summary>
    /// Only the fixed range is checked here; ScriptGestures.Drag checks the index again against the
    /// tray pieces in the scene, counted from the left.
    /// </summary>
    private static int ParsePieceIndex(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var index) && index is >= 0 and <= 2
            ? index
            : throw new FormatException($"'drag' needs I as a tray piece 0, 1 or 2, got '{text}'");
}
