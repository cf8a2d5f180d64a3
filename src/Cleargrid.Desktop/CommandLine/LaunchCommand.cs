namespace Cleargrid.Desktop.CommandLine;

public enum LaunchCommand
{
    Play,
    Simulate,

    /// <summary>Writes the program's icon, for the release script.</summary>
    Icon,
}
