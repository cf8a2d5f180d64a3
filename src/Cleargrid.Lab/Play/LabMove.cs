namespace Cleargrid.Lab.Play;

/// <summary>A drop: tray piece <see cref="Piece"/> with its shape's top-left map cell over board cell (<see cref="Column"/>, <see cref="Row"/>).</summary>
public readonly record struct LabMove(int Piece, int Column, int Row);
