using Cleargrid.App;
using Cleargrid.App.Automation;
using Cleargrid.Art;
using Cleargrid.Desktop.Audio;
using Cleargrid.Desktop.CommandLine;
using Cleargrid.Desktop.Rendering;
using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Platform;
using Raylib_cs;

namespace Cleargrid.Desktop.Hosting;

/// <summary>The native window: the renderer, the mouse as the pointer, focus as pause, closing as quit.</summary>
internal sealed class WindowHost : IScriptHost, IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    // A long stall (a dragged window, a debugger) must not turn into one giant step of game time.
    private const float MaxFrameTime = 0.1f;

    // Opening and closing the sound device wait for the sound server, without end when it takes connections but no
    // longer answers (stopped, or stuck). The device opens in tens of milliseconds, also on a loaded machine.
    private static readonly TimeSpan s_soundOpenPatience = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan s_soundClosePatience = TimeSpan.FromSeconds(5);

    private readonly ILog _log;
    private readonly string? _dataFolder;
    private readonly FocusWatcher _focus = new();
    private SceneRenderer? _renderer;
    private SpeakerOutput? _speakers;
    private Task<bool>? _soundOpening;
    private DesktopInput? _input;
    private string? _exitScreenshot;
    private FrameRateCap? _cap;
    private bool _remember;
    private WindowPlacement? _windowed;

    /// <param name="dataFolder">The run's data folder, whose files no screenshot may replace; none when the run has none.</param>
    public WindowHost(ILog log, string? dataFolder = null)
    {
        _log = log;
        _dataFolder = dataFolder;
    }

    public SceneRenderer Renderer => _renderer ?? throw new InvalidOperationException("the window is not open");

    public bool HasSound { get; private set; }

    /// <summary>False, with the reason, when no window can open here (Linux without a display).</summary>
    public static bool HasDisplay(out string problem)
    {
        problem = string.Empty;
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return true;
        }

        problem = "no display to open a window on (DISPLAY is not set); use --headless, or ./play, which starts a virtual screen";
        return false;
    }

    /// <summary>
    /// Opens the window, its sound and its renderer; false when the window could not be made. A <paramref name="cap"/> given holds over the rate the game asks for; without one the window follows the
    /// display, with vsync. With <paramref name="remember"/> the window opens where the player left it last time
    /// (kept in the data folder), and where it is left now is kept for next time. A <paramref name="stop"/> request
    /// stops the wait for the sound device: the window then opens silent, for the run to end at its first frame.
    /// </summary>
    public bool Open(WindowSize? size, bool fullscreen, FrameRateCap? cap, bool remember = false, CancellationToken stop = default)
    {
        // The window cannot open before the window layer's functions are found: their lookup goes first, and runs
        // while the rest is made ready.
        var windowLayer = Task.Run(WindowLayer.Find);
        _cap = cap;
        _remember = remember && _dataFolder is not null;
        var remembered = _remember ? WindowPlacement.Read(_dataFolder!, _log) : null;

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);

        // Opening the sound device takes a good part of what opening the window takes: both at once. The sound device
        // is the sound library's own, apart from the window and its drawing.
        var sound = _soundOpening = Task.Run(static bool () =>
        {
            AlsaQuiet.Install();
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        });
        // Left to itself the window library stops the loop inside a frame while the window is minimised: the pause
        // notice (and the save it brings) would never go out, and neither a stop request nor a close could end the run.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow;
        if (cap is null)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        // Loading OpenGL takes a few milliseconds: it is done here, while the lookup may still run.
        WindowLayer.HoldOpenGl();
        var layer = windowLayer.GetAwaiter().GetResult();
        var layerProblem = layer.StartProblem();
        if (layerProblem is null)
        {
            Raylib.InitWindow(size?.Width ?? DefaultWidth, size?.Height ?? DefaultHeight, "Cleargrid");
        }

        HasSound = TakeSoundDevice(sound, stop);
        if (HasSound)
        {
            _speakers = new SpeakerOutput();
        }

        if (!Raylib.IsWindowReady())
        {
            _log.Error(layerProblem is null ? "the window could not be opened" : $"the window could not be opened: {layerProblem}");
            return false;
        }

        // Finding and rasterising the font take about as long as opening the window, and are begun once it is open,
        // not to compete with it. The first frame shows no text: it does not wait for the font.
        var font = new LabelFont(_log);
        font.Start();
        if (!MouseButtonLog.Listen(layer.SetButtonHandler))
        {
            _log.Info("The window library's mouse-button events cannot be read here; a click shorter than a frame may be missed.");
        }

        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
        ApplyFrameRate(-1);
        if (remembered is not null)
        {
            PlaceAsRemembered(remembered);
        }

        NoteWindowed();
        if (fullscreen || remembered?.Fullscreen == true)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        _renderer = new SceneRenderer(font, _log, _dataFolder) { Background = Palette.Background, Bars = Palette.BackgroundDeep };
        _input = new DesktopInput();
        return true;
    }

    public int Run(GameSession session)
    {
        var runtime = session.Runtime;
        runtime.Renderer = Renderer;
        runtime.Services.Set((IAudioOutput?)_speakers ?? new SilentAudioOutput());
        runtime.Services.Set<IClipboard>(new WindowClipboard(_log));

        runtime.Keyboard.Pressed += key =>
        {
            if (key == Engine.Input.Key.F11)
            {
                // Full screen hides where the window stood: take it now, to come back to next time.
                NoteWindowed();
                Raylib.ToggleBorderlessWindowed();
            }
        };

        var frameRate = runtime.TargetFrameRate;
        ApplyFrameRate(frameRate);
        var first = true;
        var loading = true;
        SceneRenderer.FitToWindow(runtime.Camera);
        while (session.BeforeFrame(stopWhenScriptEnds: false) && !Raylib.WindowShouldClose())
        {
            if (runtime.TargetFrameRate != frameRate)
            {
                frameRate = runtime.TargetFrameRate;
                ApplyFrameRate(frameRate);
            }

            NotifyFocusChanges(runtime);
            if (session.IsScripted)
            {
                _input?.Ignore();
            }
            else
            {
                QueueInput(runtime);
            }

            var measured = Raylib.GetFrameTime();
            var frameTime = first || !float.IsFinite(measured) ? 1f / 60f : Math.Clamp(measured, 0f, MaxFrameTime);
            runtime.Step(frameTime);
            if (first)
            {
                // The first frame is on screen: now make, in the background, what the frames after it show and play.
                Renderer.Preload(GameApp.SpritesToMakeAhead(runtime));
                _speakers?.Preload(ArtCatalog.Clips(runtime));
                first = false;
            }

            _speakers?.Update();
            if (loading && !Renderer.IsPreloading && _speakers?.IsPreloading != true)
            {
                // Steady play allocates nothing, so no collection would ever come to free what the start left
                // behind (scene building, painting scratch, the sounds' samples once loaded): free it now, once.
                loading = false;
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            }

            // The window's size is known again after drawing: map the next frame's input and script through it.
            SceneRenderer.FitToWindow(runtime.Camera);
            _input?.UpdateCursor(runtime);
            if (Raylib.IsWindowResized())
            {
                NoteWindowed();
            }
        }

        KeepPlacement();

        if (_exitScreenshot is { } path)
        {
            // The last frame is known only once the loop has ended: draw it once more into the file.
            Renderer.SaveNextFrame(path);
        }

        if (Renderer.HasPendingScreenshots)
        {
            Renderer.Render(runtime);
        }

        return session.Finish();
    }

    /// <summary>Turns the window's focus and minimised state of this frame into the app's pause and resume notices.</summary>
    internal void NotifyFocusChanges(Engine.Core.Runtime runtime)
    {
        if (_focus.Observe(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized()) is { } paused)
        {
            runtime.NotifyPause(paused);
        }
    }

    /// <summary>Hands the mouse and key presses the window took in since the last frame to the engine.</summary>
    internal void QueueInput(Engine.Core.Runtime runtime) => _input?.Queue(runtime);

    public void SaveScreenshotAtExit(string path) => _exitScreenshot = path;

    public bool SaveScreenshot(string path)
    {
        Renderer.SaveNextFrame(path);
        return true;
    }

    public void Dispose()
    {
        _renderer?.Dispose();
        _renderer = null;
        _speakers?.Dispose();
        _speakers = null;

        // Also a device that opened after the window stopped waiting for it.
        if (_soundOpening is { IsCompletedSuccessfully: true, Result: true })
        {
            CloseSoundDevice();
        }

        _soundOpening = null;

        MouseButtonLog.Stop();
        if (Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
        }
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Whether the sound device opened; false, with a log line, when it failed or does not answer in time, and when a stop came first.</summary>
    private bool TakeSoundDevice(Task<bool> opening, CancellationToken stop)
    {
        try
        {
            if (!opening.Wait(s_soundOpenPatience, stop))
            {
                _log.Info($"The sound device did not open within {s_soundOpenPatience.TotalSeconds:0} s (the sound server does not answer); the game runs silent.");
                return false;
            }
        }
        catch (OperationCanceledException)
        {
            return false;
        }

        if (!opening.Result)
        {
            _log.Info("No sound device could be opened; the game runs silent.");
        }

        return opening.Result;
    }

    /// <summary>Closes the sound device, unless the sound server holds the close: then it is left to the process's end.</summary>
    private void CloseSoundDevice()
    {
        var closing = Task.Run(Raylib.CloseAudioDevice);
        if (!closing.Wait(s_soundClosePatience))
        {
            _log.Info($"The sound device did not close within {s_soundClosePatience.TotalSeconds:0} s (the sound server does not answer); it is left open.");
        }
    }

    /// <summary>Takes the window's size and place, unless full screen or minimised hide them.</summary>
    private void NoteWindowed()
    {
        if (IsFullscreen || Raylib.IsWindowMinimized())
        {
            return;
        }

        var position = Raylib.GetWindowPosition();
        var size = new WindowSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        _windowed = new WindowPlacement(size, ((int)position.X, (int)position.Y), Fullscreen: false);
    }

    private void PlaceAsRemembered(WindowPlacement remembered)
    {
        var monitors = new ScreenArea[Raylib.GetMonitorCount()];
        for (var i = 0; i < monitors.Length; i++)
        {
            var corner = Raylib.GetMonitorPosition(i);
            monitors[i] = new ScreenArea((int)corner.X, (int)corner.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }

        if (remembered.OnScreen(monitors, Raylib.GetCurrentMonitor()) is not { } place)
        {
            _log.Info($"The window's last size, {remembered.Size}, does not fit this screen; it opens at its default size.");
            return;
        }

        Raylib.SetWindowSize(place.Size.Width, place.Size.Height);
        if (place.Position is { } position)
        {
            Raylib.SetWindowPosition(position.X, position.Y);
        }
    }

    private void KeepPlacement()
    {
        if (!_remember)
        {
            return;
        }

        NoteWindowed();
        if (_windowed is not { } windowed)
        {
            return;
        }

        if ((windowed with { Fullscreen = IsFullscreen }).Write(_dataFolder!) is { } problem)
        {
            _log.Error($"the window's size and place could not be kept in {Path.Combine(_dataFolder!, WindowPlacement.FileName)}: {problem}");
        }
    }

    /// <summary>Caps the window at the game's rate (-1 follows the display), unless the command line set a cap.</summary>
    private void ApplyFrameRate(int gameFrameRate)
    {
        if (_cap is { } cap)
        {
            // 0 makes the window wait for nothing between frames.
            Raylib.SetTargetFPS(cap.PerSecond);
            return;
        }

        // Following the display, vsync is asked for, and the cap keeps a screen without vsync from spinning.
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(gameFrameRate > 0 ? gameFrameRate : (refresh > 0 ? refresh : 60));
    }
}
