/*
 * Yields the path of one font file by testing a lazy sequence of candidates in order of
 * preference. Find builds the sequence for the running system: fixed paths on Windows and macOS,
 * and elsewhere fontconfig's answers followed by fixed paths. FirstUsable pulls candidates one at
 * a time through IsUsableFontFile and stops at the first that passes, so fc-match is started only
 * when the sequence reaches it. A candidate that fails a check or cannot be read counts as
 * unusable, and the search moves on.
 */
using System.Diagnostics;

namespace Cleargrid.Desktop.Rendering;

/// <summary>
/// Finds a TrueType or OpenType file for the interface text. Null means none was found and the
/// renderer keeps its built-in font; nothing here throws.
/// </summary>
public static class FontFinder
{
    /// <summary>
    /// Bounds separate waits, for the exit and then for the two output streams, so one query can
    /// take longer than two seconds in total.
    /// </summary>
    private static readonly TimeSpan s_fontconfigTimeout = TimeSpan.FromSeconds(2);

    private static readonly string[] s_fontconfigPatterns = ["sans-serif:bold", "sans-serif"];

    /// <summary>
    /// Order is preference: bold faces stand before regular ones, so an installed bold Noto Sans
    /// wins over a regular DejaVu Sans.
    /// </summary>
    private static readonly string[] s_linuxFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/google-noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/opentype/noto/NotoSans-Bold.otf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
    ];

    private static readonly string[] s_macFiles =
    [
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Verdana Bold.ttf",
        "/System/Library/Fonts/SFNS.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    private static readonly string[] s_windowsFileNames = ["segoeuib.ttf", "arialbd.ttf", "seguisb.ttf", "segoeui.ttf", "arial.ttf"];

    public static string? Find()
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                var fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
                if (string.IsNullOrEmpty(fonts))
                {
                    fonts = Path.Combine(Environment.GetEnvironmentVariable("WINDIR") ?? @"C:\Windows", "Fonts");
                }

                return FirstUsable(s_windowsFileNames.Select(name => Path.Combine(fonts, name)));
            }

            if (OperatingSystem.IsMacOS())
            {
                return FirstUsable(s_macFiles);
            }

            // Select and Concat are lazy: when "sans-serif:bold" gives a usable file, the second
            // query and the fixed paths are not touched. Turning the sequence into a list would
            // start fc-match for both patterns on each call.
            return FirstUsable(s_fontconfigPatterns.Select(AskFontconfig).Concat(s_linuxFiles));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>The first candidate that is an existing .ttf or .otf file whose first bytes say it is one.</summary>
    internal static string? FirstUsable(IEnumerable<string?> candidates) => candidates.FirstOrDefault(IsUsableFontFile);

    internal static bool IsUsableFontFile(string? path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return false;
        }

        var extension = Path.GetExtension(path);
        // Font collections such as .ttc are refused here, so a fontconfig answer of that kind
        // falls through to the next candidate.
        if (!extension.Equals(".ttf", StringComparison.OrdinalIgnoreCase) && !extension.Equals(".otf", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        try
        {
            if (!File.Exists(path))
            {
                return false;
            }

            // A broken link target or a truncated download would only fail later, inside the native loader.
            Span<byte> head = stackalloc byte[4];
            using var stream = File.OpenRead(path);
            if (stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length)
            {
                return false;
            }

            // Signatures of TrueType and OpenType files. The extension need not agree with the
            // signature: a .ttf file that starts with OTTO passes.
            return head.SequenceEqual((ReadOnlySpan<byte>)[0x00, 0x01, 0x00, 0x00])
                || head.SequenceEqual("OTTO"u8)
                || head.SequenceEqual("true"u8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Asks fontconfig for the file of a pattern; null on any failure, including a missing or hanging fc-match.</summary>
    internal static string? AskFontconfig(string pattern)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(pattern);

        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            // With its input closed, a child that reads from it sees the end at once instead of
            // waiting for text.
            process.StandardInput.Close();
            // Both streams are drained while the child runs: were one left unread, a full pipe
            // could block the child until the timeout.
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(s_fontconfigTimeout))
            {
                process.Kill(entireProcessTree: true);
                return null;
            }

            process.WaitForExit();
            _ = errors.Wait(s_fontconfigTimeout);
            if (process.ExitCode != 0 || !output.Wait(s_fontconfigTimeout))
            {
                return null;
            }

            var path = output.Result.Trim();
            return path.Length == 0 ? null : path;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or AggregateException)
        {
            // Process.Start throws Win32Exception when fc-match is not installed. The null is then
            // refused by IsUsableFontFile, which lets the search go on to the next candidate.
            return null;
        }
    }
}
