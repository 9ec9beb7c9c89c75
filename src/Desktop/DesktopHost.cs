using System.Diagnostics;
using System.Numerics;
using CoilRush.Engine;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace CoilRush.Desktop;

/// <summary>
/// The raylib window: fixed-step game frames from real time, one draw per loop pass, the window's
/// own keys (F11, Alt+Enter, F3, F12), focus changes and the screenshots.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly World _world;
    private readonly DesktopOptions _options;
    private readonly RaylibInput _input = new();
    private readonly InputMapper _mapper = new();
    private readonly ReplayControls _replay = new();
    private readonly CollectionPacer _collections = new();
    private double _lastReal;
    private bool _redraw;
    private Vector2 _askedSize;

    private FixedStepLoop _loop = null!;
    private GameWindow? _window;
    private bool _hadFocus;
    private bool _focused = true;
    private bool _showStats;
    private bool _screenshotTaken;
    private long _lastPresent;
    private long _draws;
    private long _firstPresent;
    private string? _markFile;
    private string? _markedScene;
    private bool _screenshotWanted;
    private string? _toast;
    private long _toastSince;

    private const double ToastSeconds = 2.0;

    public DesktopHost(World world, DesktopOptions options)
    {
        _world = world;
        _options = options;
    }

    public RenderStats Stats => _window!.Stats;

    public void Run()
    {
        Init();
        try
        {
            while (!WindowShouldClose() && !_world.QuitRequested && !_replay.Stopped)
            {
                long start = Stopwatch.GetTimestamp();
                double dropped = _loop.DroppedTime;
                int ran = CatchingUp ? CatchUp() : Update();
                // The first frame shown is one that every Start has run for, owed or not.
                if (_draws == 0 && ran == 0 && _loop.StepOnce()) ran = 1;
                bool last = _loop.ReachedStopFrame;
                if (ran > 0 || last || _draws == 0 || _redraw)
                {
                    _redraw = false;
                    long stepped = Stopwatch.GetTimestamp();
                    double interval = Draw(capture: last && _options.ScreenshotPath != null);
                    // The first draw uploads meshes, textures and fonts; that wait is not game time owed.
                    if (_draws == 1) _loop.ResetClock();
                    _options.FrameTimed?.Invoke(new FrameTiming(ran,
                        Stopwatch.GetElapsedTime(start, stepped).TotalMilliseconds,
                        Stopwatch.GetElapsedTime(stepped).TotalMilliseconds,
                        interval, (_loop.DroppedTime - dropped) * 1000.0));
                }
                else
                {
                    // Nothing changed since the last draw (no vsync under a virtual screen): collect
                    // what the last frames left if it is time to, else wait a little.
                    if (!_collections.CollectIfDue()) WaitTime(0.001);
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
        _window = GameWindow.Open(_world.Log, new WindowSettings
        {
            Width = _options.Width,
            Height = _options.Height,
            CaptureFolder = _options.CaptureFolder,
        });
        WindowIcon.Apply();
        // What the start built is promoted, and its garbage gone, before any frame is timed.
        _collections.CollectAll();

        var clock = Stopwatch.StartNew();
        // A replay's frames follow its own clock, which runs at the chosen speed and stands while paused.
        Func<double> time = _options.Replay ? () => ReplayClock(clock) : () => clock.Elapsed.TotalSeconds;
        _loop = new FixedStepLoop(_world, time)
        {
            StopAtFrame = _options.Frames,
            BeforeStep = _options.BeforeStep,
        };
        _lastPresent = Stopwatch.GetTimestamp();
        if (CatchingUp) _world.Log.Info($"Replay: running frames 1 to {_options.FastForwardTo} at full speed, up to the level's start.");
        _world.Log.Info($"Window open: {GetRenderWidth()}x{GetRenderHeight()}, OpenGL via raylib {Rl.Raylib.RAYLIB_VERSION}.");
    }

    /// <summary>A replay still runs the frames before the saved level's start.</summary>
    private bool CatchingUp => _options.Replay && _world.Frame < _options.FastForwardTo && !_world.QuitRequested;

    // Frames run between two draws while catching up: the window answers and shows how far it got.
    private const int CatchUpFrames = 600;

    /// <summary>Runs the next frames before the level's start as fast as they compute; the replay's own clock starts after them.</summary>
    private int CatchUp()
    {
        _input.CollectTaps();
        WindowKeys();
        _replay.Read(_input);
        int ran = 0;
        for (; ran < CatchUpFrames && CatchingUp; ran++)
        {
            _options.BeforeStep?.Invoke(_world);
            _world.Step();
        }
        FollowRecordedSize();
        if (!CatchingUp) _loop.ResetClock();
        return ran;
    }

    private double ReplayClock(Stopwatch clock)
    {
        double now = clock.Elapsed.TotalSeconds;
        _replay.Advance(now - _lastReal);
        _lastReal = now;
        return _replay.Clock;
    }

    // ---- update ----

    private int Update()
    {
        _input.CollectTaps();
        WindowKeys();
        if (_options.Replay)
        {
            // The recording is the game's input: the window's keys, pointer and focus stay out of it.
            // A paused replay runs no frame, so a change of the badge asks for a draw of its own.
            _redraw |= _replay.Read(_input);
        }
        else
        {
            TrackFocus();
            _mapper.Map(_input, _world.Input, GetRenderWidth(), GetRenderHeight());
        }
        int ran = _loop.Tick();
        if (_options.Replay) FollowRecordedSize();
        return ran;
    }

    /// <summary>
    /// The game lays its UI out for the recorded window's size (a player who went full screen, say):
    /// the replay's window takes that size too, asked once per change.
    /// </summary>
    private void FollowRecordedSize()
    {
        var size = _world.Input.ScreenSize;
        if (size == _askedSize || size.X is < 640 or > 7680 || size.Y is < 360 or > 4320) return;
        _askedSize = size;
        if ((int)size.X != GetRenderWidth() || (int)size.Y != GetRenderHeight()) SetWindowSize((int)size.X, (int)size.Y);
    }

    private void WindowKeys()
    {
        if (InputMapper.TogglesFullScreen(_input)) ToggleBorderlessWindowed();
        if (InputMapper.TogglesStats(_input)) _showStats = !_showStats;
        if (InputMapper.TakesScreenshot(_input)) _screenshotWanted = true;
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

    /// <summary>Draws and presents a frame; returns the milliseconds since the previous present.</summary>
    private double Draw(bool capture)
    {
        long start = Stopwatch.GetTimestamp();
        var window = _window!;

        window.BeginFrame();
        window.PrepareUi(_world, _options.CollectUi);
        window.DrawScene(_world);
        window.DrawUi(_world, _options.CollectUi);
        window.Stats.DrawMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (_showStats) DrawStats(window);
        // The badge is part of a replay's picture; the toast is not.
        if (_options.Replay) DrawBadge(window);
        if (capture) Capture(window);
        if (_screenshotWanted) ScreenshotNow(window);
        if (_options.TakeNotice?.Invoke() is { } notice)
        {
            _toast = notice;
            _toastSince = Stopwatch.GetTimestamp();
        }
        DrawToast(window);
        RaylibInput.HideF12FromRaylib();
        window.EndFrame();

        _options.AfterDraw?.Invoke();

        long now = Stopwatch.GetTimestamp();
        if (++_draws == 1)
        {
            _firstPresent = now;
            _markFile = _options.FirstFrameFile;
        }
        MarkScene();
        window.Stats.FrameMilliseconds = Stopwatch.GetElapsedTime(_lastPresent, now).TotalMilliseconds;
        _lastPresent = now;
        return window.Stats.FrameMilliseconds;
    }

    /// <summary>
    /// Hidden: the startup benchmark reads when each scene's first frame was presented (the start-up
    /// scene's, then the menu's), one line each of UTC ticks and the scene's name.
    /// </summary>
    private void MarkScene()
    {
        if (string.IsNullOrEmpty(_markFile)) return;
        var scene = _world.Scenes.ActiveScene.Name;
        if (scene == _markedScene) return;
        _markedScene = scene;
        File.AppendAllText(_markFile, $"{DateTime.UtcNow.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture)} {scene}\n");
    }

    // The HUD's hint line (above the bottom banner) reaches this far up from the bottom, in the UI's reference units.
    private const float HintLineTop = 95f;

    private void DrawStats(GameWindow window)
    {
        var s = window.Stats;
        int snakes = Game.GameplayManager.instance?.bossFightManager?.snakesBases.Count ?? 0;
        int width = GetRenderWidth(), height = GetRenderHeight();
        // Bottom-left, just above the hint line: the top-left holds the boss label and the ranking.
        // It grows with the UI on big windows and keeps its size on small ones.
        float ui = Canvas.ComputeScaleFactor(new Vector2(width, height), new Vector2(1280f, 720f), 0.5f);
        float k = MathF.Max(1f, ui);
        float w = 320f * k, h = 112f * k;
        float x = 8f * k, y = height - HintLineTop * ui - 6f * k - h;
        var bg = new Engine.Color(0, 0, 0, 0.6f);
        DrawRectangle((int)x, (int)y, (int)w, (int)h, Renderer.ToRl(bg));
        // Formatted only while shown; the overlay is off by default.
        var text = $"frame {s.FrameMilliseconds:0.0} ms  ({s.FramesPerSecond:0} fps)\ndraw {s.DrawMilliseconds:0.0} ms\ntriangles {s.Triangles:N0}  instances {s.Instances:N0}\ndraw calls {s.DrawCalls}  culled {s.Culled}\nsnakes {snakes}  items {_world.Render.Count:N0}";
        window.Fonts.DrawInRect(text, new Vector4(x + 8f * k, y + 4f * k, w - 10f * k, h - 2f * k), 16f * k, false, TextAlign.TopLeft, Engine.Color.White, default, 0);
    }

    /// <summary>Whether the --screenshot file was written (false also when none was asked for).</summary>
    public bool ScreenshotSaved { get; private set; }

    /// <summary>Reads the finished frame before it is presented (the back buffer is undefined after the swap).</summary>
    private void Capture(GameWindow window)
    {
        var path = Path.GetFullPath(_options.ScreenshotPath!);
        _screenshotTaken = true;
        string? problem = null;
        try
        {
            ScreenshotSaved = window.SaveScreenshot(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
        }
        if (ScreenshotSaved) _world.Log.Info($"Screenshot saved: {path}");
        else _world.Log.Error($"Screenshot could not be written to {path}{(problem != null ? $": {problem}" : "")}");
    }

    /// <summary>F12: the frame as drawn (without the toast) into the data folder's screenshots, told in the log and a toast.</summary>
    private void ScreenshotNow(GameWindow window)
    {
        _screenshotWanted = false;
        var folder = _options.CaptureFolder ?? Directory.GetCurrentDirectory();
        var path = ScreenshotFile.PathFor(folder, DateTime.Now, File.Exists);
        bool saved;
        try
        {
            saved = window.SaveScreenshot(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saved = false;
        }
        if (saved)
        {
            _world.Log.Info($"Screenshot saved: {path}");
            _toast = $"Screenshot saved: {Path.Combine(ScreenshotFile.FolderName, Path.GetFileName(path))}";
        }
        else
        {
            _world.Log.Error($"Screenshot could not be written: {path}");
            _toast = "Screenshot could not be saved (see coilrush.log)";
        }
        _toastSince = Stopwatch.GetTimestamp();
        // Encoding the PNG took a while; that wait is not game time owed.
        _loop.ResetClock();
    }

    /// <summary>A replay's badge on the top row: "REPLAY" with its speed, or paused.</summary>
    private void DrawBadge(GameWindow window)
    {
        float k = GetRenderHeight() / 720f;
        float px = MathF.Round(18f * k);
        var text = CatchingUp ? $"REPLAY  catching up {100 * _world.Frame / Math.Max(1, _options.FastForwardTo)}%" : _replay.Badge;
        var size = window.Fonts.Measure(text, px, true);
        // Low enough to end above the boards' titles, whose tops come at about 50 px.
        float width = size.X + 28f * k, height = px + 12f * k;
        // Right of the centre on the top row: clear of the level's clock, the boards' titles and buttons, and the balances.
        var box = new Rl.Rectangle(GetRenderWidth() / 2f + 210f * k - width / 2f, 8f * k, width, height);
        DrawRectangleRounded(box, 0.5f, 8, Renderer.ToRl(new Engine.Color(0.85f, 0.12f, 0.16f, 0.92f)));
        window.Fonts.DrawInRect(text, new Vector4(box.X, box.Y, box.Width, box.Height), px, true, TextAlign.Center, Engine.Color.White, default, 0);
    }

    /// <summary>The screenshot's note, bottom centre, for two seconds, fading at the end.</summary>
    private void DrawToast(GameWindow window)
    {
        if (_toast == null) return;
        double age = Stopwatch.GetElapsedTime(_toastSince).TotalSeconds;
        if (age >= ToastSeconds)
        {
            _toast = null;
            return;
        }
        float fade = (float)Math.Clamp((ToastSeconds - age) / 0.3, 0, 1);
        float k = GetRenderHeight() / 720f;
        float px = MathF.Round(20f * k);
        var text = window.Fonts.Measure(_toast, px, false);
        float width = text.X + 40f * k, height = px + 22f * k;
        var box = new Rl.Rectangle((GetRenderWidth() - width) / 2f, GetRenderHeight() - height - 24f * k, width, height);
        DrawRectangleRounded(box, 0.5f, 8, Renderer.ToRl(new Engine.Color(0.05f, 0.06f, 0.12f, 0.95f * fade)));
        window.Fonts.DrawInRect(_toast, new Vector4(box.X, box.Y, box.Width, box.Height), px, false, TextAlign.Center, new Engine.Color(1f, 1f, 1f, fade), default, 0);
    }

    // ---- shutdown ----

    private void DeInit()
    {
        if (_draws > 1)
        {
            var seconds = Stopwatch.GetElapsedTime(_firstPresent).TotalSeconds;
            var atlas = _window?.Atlas;
            _world.Log.Info($"Drew {_draws} frames in {seconds:0.0} s ({(_draws - 1) / seconds:0.0} fps); last frame {Stats.Triangles} triangles in {Stats.DrawCalls} draw calls; "
                + (atlas != null ? $"{atlas.LinesMade} lines of text drawn into the text atlas ({atlas.Resets} restarts)." : "the text atlas off."));
        }
        Dispose();
    }

    /// <summary>Closes the window if <see cref="Run"/> has not closed it on its way out.</summary>
    public void Dispose()
    {
        _window?.Dispose();
        _window = null;
    }
}
