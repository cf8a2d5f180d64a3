namespace Cleargrid.Platform;

/// <summary>The system's clipboard, where the player's shared text goes.</summary>
public interface IClipboard
{
    void SetText(string text);
}
