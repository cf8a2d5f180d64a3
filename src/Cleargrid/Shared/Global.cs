namespace Cleargrid.Shared;

/// <summary>Holds the shared effect flag: while it is set, held tray pieces do not follow the pointer.</summary>
public sealed class Global : Singleton<Global>
{
    public bool waitForEffect;
}
