namespace Cleargrid.App.Automation;

/// <summary>What a script needs from the program that plays it.</summary>
public interface IScriptHost
{
    /// <summary>Saves a picture of the next drawn frame; false when there is no window to draw.</summary>
    bool SaveScreenshot(string path);
}
