using Cleargrid.Engine.Diagnostics;

namespace Cleargrid.Lab.Play;

/// <summary>The log of lab games: thousands of games would drown a designer's terminal, so lines are only counted.</summary>
internal sealed class QuietLog : ILog
{
    public int Errors { get; private set; }

    public void Info(string message)
    {
    }

    public void Error(string message) => Errors++;
}
