/*
 * Tells one-shot plays from loop edges in recorded events.
 */
namespace Cleargrid.Engine.Audio;

public enum AudioEventKind
{
    Once,
    LoopStart,
    /// <summary>
    /// Recorded with volume and pitch left at 1.
    /// </summary>
    LoopStop,
}
