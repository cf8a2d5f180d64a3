namespace Cleargrid.App.State;

public sealed class TrayPieceState
{
    public string type { get; set; } = "";

    public List<string> rows { get; set; } = [];

    public int color { get; set; }
}
