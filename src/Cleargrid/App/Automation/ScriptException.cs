namespace Cleargrid.App.Automation;

/// <summary>A script that cannot be read or parsed; the message names the source and, for a bad line, its number.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException()
    {
        SourceName = string.Empty;
    }

    public ScriptException(string message)
        : base(message)
    {
        SourceName = string.Empty;
    }

    public ScriptException(string message, Exception innerException)
        : base(message, innerException)
    {
        SourceName = string.Empty;
    }

    public ScriptException(string sourceName, int? lineNumber, string problem, Exception? innerException = null)
        : base(lineNumber is { } line ? $"{sourceName}:{line}: {problem}" : $"{sourceName}: {problem}", innerException)
    {
        SourceName = sourceName;
        LineNumber = lineNumber;
        Problem = problem;
    }

    public string SourceName { get; }

    /// <summary>1-based; null when the file as a whole could not be read.</summary>
    public int? LineNumber { get; }

    public string? Problem { get; }
}
