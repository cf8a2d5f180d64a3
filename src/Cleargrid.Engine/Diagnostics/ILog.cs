namespace Cleargrid.Engine.Diagnostics;

/// <summary>The diagnostic log: plain lines and error lines.</summary>
public interface ILog
{
    void Info(string message);

    void Error(string message);
}
