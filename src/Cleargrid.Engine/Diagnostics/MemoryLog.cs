namespace Cleargrid.Engine.Diagnostics;

/// <summary>A log that only keeps its lines, for tests; error lines start with <see cref="ErrorPrefix"/>.</summary>
public sealed class MemoryLog : ILog
{
    public const string ErrorPrefix = FileLog.ErrorPrefix;

    private readonly List<string> _lines = [];
    private readonly Lock _gate = new();

    /// <summary>A snapshot of every line so far, in order.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                return _lines.ToArray();
            }
        }
    }

    /// <summary>The messages of the error lines, without the prefix.</summary>
    public IReadOnlyList<string> Errors =>
        Lines.Where(line => line.StartsWith(ErrorPrefix, StringComparison.Ordinal)).Select(line => line[ErrorPrefix.Length..]).ToArray();

    public bool HasErrors => Errors.Count > 0;

    public void Info(string message) => Add(message);

    public void Error(string message) => Add(ErrorPrefix + message);

    public void Clear()
    {
        lock (_gate)
        {
            _lines.Clear();
        }
    }

    private void Add(string line)
    {
        lock (_gate)
        {
            _lines.Add(line);
        }
    }
}
