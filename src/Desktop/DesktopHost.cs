using System.Diagnostics;
using System.Numerics;
using CoilRush.Engine;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace CoilRush.Desktop;

public sealed class DesktopOptions
{
    /// <summary>Close the window once the world has run this many frames.</summary>
    public long? Frames { get; init; }
    /// <summary>Save the last drawn frame here as PNG when the window closes.</summary>
    public string? ScreenshotPath { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>Working folder while the window is open: raylib's own F12 screenshots and Ctrl+F12 GIFs land there.</summary>
    public string? CaptureFolder { get; init; }
    /// <summary>Called before each world frame (scripted input and test scenes).</summary>
    public Action<World>? BeforeStep { get; init; }
    /// <summary>Called after each presented frame (device upkeep such as feeding audio streams).</summary>
    public Action? AfterDraw { get; init; }
    /// <summary>Fills the UI draw list for a frame; null draws no UI.</summary>
    public Action<World, List<UIDrawCommand>>? CollectUi { get; init; }
}

/// <summary>
/// The raylib window: fixed-step game frames from real time, one draw per loop pass, the window's
/// own keys (F11, Alt+Enter, F3), focus changes and the exit screenshot.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly World _world;
    private readonly DesktopOptions _options;
    private readonly List<UIDrawCommand> _ui = new();
    private readonly RaylibInput _input = new();

    private FixedStepLoop _loop = null!;
    private GpuCache _gpu = null!;
    private FontCache _fonts = null!;
    private Renderer _renderer = null!;
    private UiPainter _painter = null!;
    private bool _open;
    private bool _hadFocus;
    private bool _focused = true;
    private bool _showStats;
    private bool _screenshotTaken;
    private long _lastPresent;
    private long _draws;
    private long _firstPresent;

    public DesktopHost(World world, DesktopOptions options)
    {
        _world = world;
        _options = options;
    }

    public RenderStats Stats => _renderer.Stats;

    public void Run()
    {
        Init();
        try
        {
            while (!WindowShouldClose() && !_world.QuitRequested)
            {
                int ran = Update();
                bool last = _loop.ReachedStopFrame;
                if (ran > 0 || last || _draws == 0)
                {
                    Draw(capture: last && _options.ScreenshotPath != null);
                    // The first draw uploads meshes, textures and fonts; that wait is not game time owed.
                    if (_draws == 1) _loop.ResetClock();
                }
                else
                {
                    // Nothing changed since the last draw (no vsync under a virtual screen): wait a little.
                    WaitTime(0.001);
                    PollInputEvents();
                }
                if (last) break;
            }
            if (_options.ScreenshotPath != null && !_screenshotTaken) Draw(capture: true);
        }
        finally
        {
            DeInit();
        }
    }

    // ---- initialisation ----

    private void Init()
    {
        // raylib 5.5 carries on after GLFW fails to start and then crashes, so check first.
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("No display (DISPLAY is not set): run under a desktop session or xvfb-run, or use --headless.");
        if (_options.CaptureFolder != null) Directory.SetCurrentDirectory(_options.CaptureFolder);
        _open = true;
        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        SetConfigFlags(Rl.ConfigFlags.VSyncHint | Rl.ConfigFlags.ResizableWindow);
        InitWindow(_options.Width, _options.Height, "Coil Rush");
        if (!IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is a display available?).");
        SetExitKey(Rl.KeyboardKey.Null); // Esc belongs to the game's pause menu
        SetWindowMinSize(640, 360);

        _gpu = new GpuCache();
        _fonts = new FontCache(_world.Log);
        _renderer = new Renderer(_gpu);
        _painter = new UiPainter(_gpu, _fonts);

        var clock = Stopwatch.StartNew();
        _loop = new FixedStepLoop(_world, () => clock.Elapsed.TotalSeconds)
        {
            StopAtFrame = _options.Frames,
            BeforeStep = _options.BeforeStep,
        };
        _lastPresent = Stopwatch.GetTimestamp();
        _world.Log.Info($"Window open: {GetRenderWidth()}x{GetRenderHeight()}, OpenGL via raylib {Rl.Raylib.RAYLIB_VERSION}.");
    }

    // ---- update ----

    private int Update()
    {
        _input.CollectTaps();
        WindowKeys();
        TrackFocus();
        InputMapper.Map(_input, _world.Input, GetRenderWidth(), GetRenderHeight());
        return _loop.Tick();
    }

    private void WindowKeys()
    {
        if (InputMapper.TogglesFullScreen(_input)) ToggleBorderlessWindowed();
        if (InputMapper.TogglesStats(_input)) _showStats = !_showStats;
    }

    private void TrackFocus()
    {
        // A window that was never focused (a virtual screen has no window manager) has not lost focus.
        bool focused = IsWindowFocused();
        if (focused) _hadFocus = true;
        if (!_hadFocus || focused == _focused) return;
        _focused = focused;
        _world.Log.Info(focused ? "Window focus regained." : "Window focus lost.");
        _world.SetApplicationFocus(focused);
    }

    // ---- draw ----

    private void Draw(bool capture)
    {
        long start = Stopwatch.GetTimestamp();
        int w = GetRenderWidth(), h = GetRenderHeight();

        BeginDrawing();
        _renderer.DrawWorld(_world, w, h, _fonts);
        _ui.Clear();
        _options.CollectUi?.Invoke(_world, _ui);
        _painter.Paint(_ui);
        _renderer.Stats.DrawCalls += _painter.DrawCalls;
        _renderer.Stats.DrawMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (_showStats) DrawStats();
        if (capture) Capture();
        EndDrawing();

        _options.AfterDraw?.Invoke();

        long now = Stopwatch.GetTimestamp();
        if (++_draws == 1)
        {
            _firstPresent = now;
            // Hidden: the startup benchmark reads when the first frame was presented.
            var mark = Environment.GetEnvironmentVariable("COILRUSH_FIRST_FRAME_FILE");
            if (!string.IsNullOrEmpty(mark)) File.WriteAllText(mark, DateTime.UtcNow.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        _renderer.Stats.FrameMilliseconds = Stopwatch.GetElapsedTime(_lastPresent, now).TotalMilliseconds;
        _lastPresent = now;
    }

    private void DrawStats()
    {
        var s = _renderer.Stats;
        int snakes = Game.GameplayManager.instance?.bossFightManager?.snakesBases.Count ?? 0;
        var bg = new Engine.Color(0, 0, 0, 0.6f);
        DrawRectangle(8, 8, 320, 112, Renderer.ToRl(bg));
        // Formatted only while shown; the overlay is off by default.
        var text = $"frame {s.FrameMilliseconds:0.0} ms  ({s.FramesPerSecond:0} fps)\ndraw {s.DrawMilliseconds:0.0} ms\ntriangles {s.Triangles:N0}  instances {s.Instances:N0}\ndraw calls {s.DrawCalls}  culled {s.Culled}\nsnakes {snakes}  items {_world.Render.Count:N0}";
        _fonts.DrawInRect(text, new Vector4(16, 12, 310, 110), 16, false, TextAlign.TopLeft, Engine.Color.White, default, 0);
    }

    /// <summary>Reads the finished frame before it is presented (the back buffer is undefined after the swap).</summary>
    private void Capture()
    {
        var path = Path.GetFullPath(_options.ScreenshotPath!);
        Rl.Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (ExportImage(image, path)) _world.Log.Info($"Screenshot saved: {path}");
            else _world.Log.Error($"Screenshot could not be written: {path}");
        }
        finally
        {
            UnloadImage(image);
        }
        _screenshotTaken = true;
    }

    // ---- shutdown ----

    private void DeInit()
    {
        if (_draws > 1)
        {
            var seconds = Stopwatch.GetElapsedTime(_firstPresent).TotalSeconds;
            _world.Log.Info($"Drew {_draws} frames in {seconds:0.0} s ({(_draws - 1) / seconds:0.0} fps); last frame {Stats.Triangles} triangles in {Stats.DrawCalls} draw calls.");
        }
        Dispose();
    }

    /// <summary>Closes the window if <see cref="Run"/> has not closed it on its way out.</summary>
    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        _renderer?.Dispose();
        _fonts?.Dispose();
        _gpu?.Dispose();
        if (IsWindowReady()) CloseWindow();
    }
}
