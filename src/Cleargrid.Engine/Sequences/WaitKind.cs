/*
 * Tells which condition resumes a Wait.
 */
namespace Cleargrid.Engine.Sequences;

internal enum WaitKind
{
    /// <summary>
    /// Must stay zero: Wait.NextFrame is `default`.
    /// </summary>
    NextFrame,
    Seconds,
    EndOfFrame,
    Condition,
}
