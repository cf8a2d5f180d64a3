using Cleargrid.Pieces;

namespace Cleargrid.Tutorial;

/// <summary>
/// One lesson's board as the scene lays it out: eight rows from the top ('.' a free cell, a digit a block of that
/// colour index), the anchor cell of the one drop the lesson asks for, and the line that tells the player.
/// </summary>
public sealed record LessonBoard(IReadOnlyList<string> Rows, PointInt Target, string Instruction);
