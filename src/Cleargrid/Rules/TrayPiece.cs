namespace Cleargrid.Rules;

/// <summary>A dealt piece: its shape as turned, and its colour index.</summary>
public readonly record struct TrayPiece(ShapeForm Form, int Colour);
