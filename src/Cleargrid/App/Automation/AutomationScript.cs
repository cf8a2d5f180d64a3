namespace Cleargrid.App.Automation;

/// <summary>The parsed commands of one script, in order, with the name used in messages about them.</summary>
public sealed class AutomationScript
{
    public AutomationScript(string sourceName, IReadOnlyList<ScriptCommand> commands)
    {
        ArgumentNullException.ThrowIfNull(sourceName);
        ArgumentNullException.ThrowIfNull(commands);
        SourceName = sourceName;
        Commands = commands;
    }

    public string SourceName { get; }

    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>"demo.txt:3", for messages about a command that cannot be carried out.</summary>
    public string Locate(ScriptCommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        return $"{SourceName}:{command.LineNumber}";
    }
}
