using System.Diagnostics.CodeAnalysis;

namespace Cleargrid.Desktop.CommandLine;

/// <summary>
/// Either options to run with, or a text to print and an exit code to leave with: help and version text
/// (exit 0, standard output) or a usage error (exit 2, standard error).
/// </summary>
public sealed class LaunchParseResult
{
    private LaunchParseResult(LaunchOptions? options, string text, int exitCode)
    {
        Options = options;
        Text = text;
        ExitCode = exitCode;
    }

    public LaunchOptions? Options { get; }

    /// <summary>Empty when there are options to run with.</summary>
    public string Text { get; }

    public int ExitCode { get; }

    [MemberNotNullWhen(true, nameof(Options))]
    public bool ShouldRun => Options is not null;

    public bool IsError => ExitCode != ExitCodes.Ok;

    internal static LaunchParseResult Run(LaunchOptions options) => new(options, string.Empty, ExitCodes.Ok);

    internal static LaunchParseResult Print(string text) => new(null, text, ExitCodes.Ok);

    internal static LaunchParseResult Fail(string text) => new(null, text, ExitCodes.Usage);
}
