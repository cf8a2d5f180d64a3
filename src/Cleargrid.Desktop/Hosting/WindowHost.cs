using Cleargrid.App.Automation;
using Cleargrid.Art;
using Cleargrid.Desktop.Audio;
using Cleargrid.Desktop.CommandLine;
using Cleargrid.Desktop.Rendering;
using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Diagnostics;
using Raylib_cs;

namespace Cleargrid.Desktop.Hosting;

/// <summary>The native window: the renderer, the mouse as the pointer, focus as pause, closing as quit.</summary>
internal sealed class WindowHost : IScriptHost, IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>The frame rate of automated runs: no cap and no vsync, so a frame never waits for the screen.</summary>
    public const int Uncapped = 0;

    // A long stall (a dragged window, a debugger) must not turn into one giant step of game time.
    private const float MaxFrameTime = 0.1f;

    private readonly ILog _log;
    private readonly FocusWatcher _focus = new();
    private SceneRenderer? _renderer;
    private SpeakerOutput? _speakers;
    private DesktopInput? _input;
    private string? _exitScreenshot;

    public WindowHost(ILog log) => _log = log;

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
    /// Opens the window, its sound and its renderer; false when the window could not be made. A target of -1
    /// follows the display, <see cref="Uncapped"/> draws as fast as it can.
    /// </summary>
    public bool Open(WindowSize? size, bool fullscreen, int targetFrameRate)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (targetFrameRate < 0)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(size?.Width ?? DefaultWidth, size?.Height ?? DefaultHeight, "Cleargrid");
        if (!Raylib.IsWindowReady())
        {
            _log.Error("the window could not be opened");
            return false;
        }

        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
        ApplyFrameRate(targetFrameRate);
        if (fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        AlsaQuiet.Install();
        Raylib.InitAudioDevice();
        HasSound = Raylib.IsAudioDeviceReady();
        if (HasSound)
        {
            _speakers = new SpeakerOutput();
        }
        else
        {
            _log.Info("No sound device could be opened; the game runs silent.");
        }

        var font = FontFinder.Find();
        _renderer = new SceneRenderer(font, _log) { Background = Palette.Background, Bars = Palette.BackgroundDeep };
        if (!_renderer.UsesSystemFont)
        {
            _log.Info(font is null ? "No system font found; using the built-in font." : $"The font '{font}' could not be loaded; using the built-in font.");
        }

        _input = new DesktopInput();
        return true;
    }

    public int Run(GameSession session)
    {
        var runtime = session.Runtime;
        runtime.Renderer = Renderer;
        Renderer.Preload(ArtCatalog.Sprites(runtime));
        if (_speakers is not null)
        {
            _speakers.Preload(ArtCatalog.Clips(runtime));
            runtime.Services.Set<IAudioOutput>(_speakers);
        }
        else
        {
            runtime.Services.Set<IAudioOutput>(new SilentAudioOutput());
        }

        runtime.Keyboard.Pressed += key =>
        {
            if (key == Engine.Input.Key.F11)
            {
                Raylib.ToggleBorderlessWindowed();
            }
        };

        var frameRate = runtime.TargetFrameRate;
        var first = true;
        runtime.Camera.Viewport = SceneRenderer.WindowViewport();
        while (session.BeforeFrame(stopWhenScriptEnds: false) && !Raylib.WindowShouldClose())
        {
            if (runtime.TargetFrameRate != frameRate)
            {
                frameRate = runtime.TargetFrameRate;
                ApplyFrameRate(frameRate);
            }

            if (_focus.Observe(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized()) is { } paused)
            {
                runtime.NotifyPause(paused);
            }

            if (!session.IsScripted)
            {
                _input?.Queue(runtime);
            }

            var measured = Raylib.GetFrameTime();
            var frameTime = first || !float.IsFinite(measured) ? 1f / 60f : Math.Clamp(measured, 0f, MaxFrameTime);
            first = false;
            runtime.Step(frameTime);
            _speakers?.Update();

            // The window's size is known again after drawing: map the next frame's input and script through it.
            runtime.Camera.Viewport = SceneRenderer.WindowViewport();
            _input?.UpdateCursor(runtime);
        }

        if (_exitScreenshot is { } path)
        {
            // The last frame is known only once the loop has ended: draw it once more into the file.
            Renderer.SaveNextFrame(path);
        }

        if (Renderer.HasPendingScreenshots)
        {
            Renderer.Render(runtime);
        }

        session.Finish();
        return 0;
    }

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
        if (Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
        }

        if (Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
        }
    }

    private static void ApplyFrameRate(int targetFrameRate)
    {
        if (targetFrameRate == Uncapped)
        {
            Raylib.SetTargetFPS(0);
            return;
        }

        // -1 follows the display; vsync is asked for, and the cap keeps a screen without vsync from spinning.
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(targetFrameRate > 0 ? targetFrameRate : (refresh > 0 ? refresh : 60));
    }
}
