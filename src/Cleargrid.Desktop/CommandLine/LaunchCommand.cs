namespace Cleargrid.Desktop.CommandLine;

public enum LaunchCommand
{
    Play,
    Simulate,
}
