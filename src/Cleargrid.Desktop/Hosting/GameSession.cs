using Cleargrid.App.Automation;
using Cleargrid.App.State;
using Cleargrid.Desktop.CommandLine;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Storage;

namespace Cleargrid.Desktop.Hosting;

/// <summary>
/// One run of the game between start and exit, shared by the window and the headless host: it plays the
/// script between frames, stops at the frame limit or on quit, and ends the run the same way every time.
/// </summary>
internal sealed class GameSession
{
    private readonly Runtime _runtime;
    private readonly IKeyValueStore _store;
    private readonly ScriptPlayer? _player;
    private readonly int? _frameLimit;
    private readonly string? _dumpStatePath;
    private readonly StopSignals? _signals;

    public GameSession(Runtime runtime, IKeyValueStore store, ScriptPlayer? player, int? frameLimit, string? dumpStatePath, StopSignals? signals = null)
    {
        _runtime = runtime;
        _signals = signals;
        _store = store;
        _player = player;
        _frameLimit = frameLimit;
        _dumpStatePath = dumpStatePath;
    }

    public Runtime Runtime => _runtime;

    /// <summary>True while a script still has commands to play; real input then stays out of the way.</summary>
    public bool IsScripted => _player is { IsFinished: false };

    /// <summary>Gets the next frame ready; false when the run is over.</summary>
    public bool BeforeFrame(bool stopWhenScriptEnds)
    {
        if (_signals?.Received is { } signal)
        {
            _runtime.Log.Info($"{signal} received; the run ends as on a quit.");
            return false;
        }

        if (_frameLimit is { } limit && _runtime.Frame >= limit)
        {
            return false;
        }

        if (_player is not null)
        {
            _player.BeforeFrame();
            if (_player.QuitRequested || (stopWhenScriptEnds && _frameLimit is null && _player.IsFinished))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Ends the run: the state file, the quit handlers, and the store on disk. Gives the exit code: a run whose
    /// values could not be kept ends with its own, so that automation notices what a player is told on screen.
    /// </summary>
    public int Finish()
    {
        if (_dumpStatePath is { } path && StateDump.TryWriteTo(_runtime, path) is { } problem)
        {
            _runtime.Log.Error($"could not write the state to '{path}': {problem}");
        }

        _runtime.NotifyQuit();
        _store.Save();
        return _store.SaveFailing ? ExitCodes.DataFolderUnusable : ExitCodes.Ok;
    }
}
