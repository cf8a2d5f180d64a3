namespace Cleargrid.App.Automation;

/// <summary>`drag I COL ROW`: drop tray piece I with its pick point over board cell (COL, ROW), then wait until the board is settled.</summary>
public sealed record DragCommand(int LineNumber, int PieceIndex, int Column, int Row) : ScriptCommand(LineNumber);
