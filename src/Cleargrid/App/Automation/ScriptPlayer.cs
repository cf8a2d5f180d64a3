using System.Numerics;
using Cleargrid.App.State;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.UI;

namespace Cleargrid.App.Automation;

/// <summary>
/// Replays a script against the running game, between frames. Pointer commands take one frame each, so that
/// a press and its release never land in the same frame; waits let game time or frames pass. Nothing is
/// played while a scene is still to load.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly AutomationScript _script;
    private readonly Runtime _runtime;
    private readonly IScriptHost _host;
    private int _next;
    private double? _waitUntilTime;
    private long? _waitUntilFrame;
    private IEnumerator<bool>? _gesture;

    public ScriptPlayer(AutomationScript script, Runtime runtime, IScriptHost host)
    {
        _script = script;
        _runtime = runtime;
        _host = host;
    }

    public bool IsFinished => _next >= _script.Commands.Count && _waitUntilTime is null && _waitUntilFrame is null && _gesture is null;

    public bool QuitRequested { get; private set; }

    /// <summary>Carries out the commands due before the next frame.</summary>
    public void BeforeFrame()
    {
        // A command aims at the scene that is about to be there: before the first one, or while one
        // scene hands over to the next, everything waits for it.
        if (_runtime.SceneName is null || _runtime.IsSceneLoadPending)
        {
            return;
        }

        if (!WaitIsOver() || GestureGoesOn())
        {
            return;
        }

        while (_next < _script.Commands.Count && !QuitRequested)
        {
            var command = _script.Commands[_next++];
            if (Execute(command))
            {
                return;
            }
        }
    }

    /// <summary>Runs one command; true when the next frame must pass before the following one.</summary>
    private bool Execute(ScriptCommand command)
    {
        switch (command)
        {
            case WaitCommand wait:
                _waitUntilTime = _runtime.Time + wait.Seconds;
                return !WaitIsOver();
            case FramesCommand frames:
                _waitUntilFrame = _runtime.Frame + frames.Count;
                return !WaitIsOver();
            case PointerDownCommand down:
                _runtime.Pointer.QueueDown(ToScreen(down.X, down.Y));
                return true;
            case PointerMoveCommand move:
                _runtime.Pointer.QueueMove(ToScreen(move.X, move.Y));
                return true;
            case PointerUpCommand:
                _runtime.Pointer.QueueUp(_runtime.Pointer.ScreenPosition);
                return true;
            case KeyCommand key:
                _runtime.Keyboard.QueuePress(key.Key);
                return true;
            case PauseCommand:
                _runtime.NotifyPause(true);
                return false;
            case ResumeCommand:
                _runtime.NotifyPause(false);
                return false;
            case QuitCommand:
                QuitRequested = true;
                return true;
            case DumpCommand dump:
                Dump(command, dump.Path);
                return false;
            case DragCommand drag:
                return StartGesture(ScriptGestures.Drag(_runtime, drag, _script.Locate(command)));
            case TapCommand tap:
                return StartGesture(ScriptGestures.Tap(_runtime, tap, _script.Locate(command)));
            case ScreenshotCommand screenshot:
                if (!_host.SaveScreenshot(screenshot.Path))
                {
                    _runtime.Log.Error($"{_script.Locate(command)}: screenshot needs a window; skipped");
                    return false;
                }

                // The picture is of the next frame: it must not show what later commands are about to do.
                return true;
            default:
                throw new InvalidOperationException($"{_script.Locate(command)}: no way to play a {command.GetType().Name}");
        }
    }

    /// <summary>Runs a gesture's first step; true when it goes on in the next frame.</summary>
    private bool StartGesture(IEnumerator<bool> gesture)
    {
        _gesture = gesture;
        return GestureGoesOn();
    }

    private bool GestureGoesOn()
    {
        if (_gesture is null)
        {
            return false;
        }

        if (_gesture.MoveNext())
        {
            return true;
        }

        _gesture.Dispose();
        _gesture = null;
        return false;
    }

    private bool WaitIsOver()
    {
        if (_waitUntilTime is { } time)
        {
            if (_runtime.Time + Runtime.TimeTolerance < time)
            {
                return false;
            }

            _waitUntilTime = null;
        }

        if (_waitUntilFrame is { } frame)
        {
            if (_runtime.Frame < frame)
            {
                return false;
            }

            _waitUntilFrame = null;
        }

        return true;
    }

    private void Dump(ScriptCommand command, string path)
    {
        if (StateDump.TryWriteTo(_runtime, path) is { } problem)
        {
            _runtime.Log.Error($"{_script.Locate(command)}: could not write the state to '{path}': {problem}");
        }
    }

    private Vector2 ToScreen(float x, float y) => _runtime.Camera.WorldToScreen(CanvasSpace.ToWorld(new Vector2(x, y)));
}
