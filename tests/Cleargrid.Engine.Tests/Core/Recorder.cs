/*
 * Turns handler calls into lines of text, so that tests can compare the order of calls with a
 * plain list. Recorders given the same list write into one history, and their labels tell them
 * apart.
 */
using Cleargrid.Engine.Objects;

namespace Cleargrid.Engine.Tests.Core;

/// <summary>Writes every handler call into a shared journal, as "name:handler".</summary>
public sealed class Recorder : Behavior
{
    /// <summary>
    /// Until a test assigns a shared list, lines go to the recorder's own one and are not seen by
    /// that test.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "r";

    protected internal override void OnCreate() => Journal.Add($"{Label}:create");

    protected internal override void OnActivated() => Journal.Add($"{Label}:activated");

    protected internal override void OnBegin() => Journal.Add($"{Label}:begin");

    protected internal override void OnFrame() => Journal.Add($"{Label}:frame");

    protected internal override void OnDeactivated() => Journal.Add($"{Label}:deactivated");

    protected internal override void OnPause(bool paused) => Journal.Add($"{Label}:pause={paused}");

    protected internal override void OnQuit() => Journal.Add($"{Label}:quit");

    protected internal override void OnTeardown() => Journal.Add($"{Label}:teardown");
}
