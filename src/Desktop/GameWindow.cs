using CoilRush.Engine;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace CoilRush.Desktop;

/// <summary>
/// The raylib window with what draws into it: the GPU cache, fonts, the scene renderer and the UI
/// painter. A frame is <see cref="BeginFrame"/>, <see cref="PrepareUi"/> (optional: the UI's text
/// is then drawn from the text atlas), <see cref="DrawScene"/>, <see cref="DrawUi"/>,
/// <see cref="EndFrame"/>; the desktop host and the render benchmark both draw through it.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private readonly List<UIDrawCommand> _ui = new();
    private GpuCache? _gpu;
    private FontCache? _fonts;
    private Renderer? _renderer;
    private UiPainter? _painter;
    private TextAtlas? _atlas;
    private bool _inFrame, _uiCollected;

    private GameWindow() { }

    public Renderer Renderer => _renderer!;
    public FontCache Fonts => _fonts!;
    /// <summary>The last frame's figures: the scene's, plus the UI's draw calls once <see cref="DrawUi"/> ran.</summary>
    public RenderStats Stats => Renderer.Stats;

    /// <summary>Opens the window and makes its drawing resources; throws when there is no display or no window.</summary>
    public static GameWindow Open(Log log, WindowSettings settings)
    {
        // raylib 5.5 carries on after GLFW fails to start and then crashes, so check first.
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("No display (DISPLAY is not set): run under a desktop session or xvfb-run, or use --headless.");
        if (settings.CaptureFolder != null) Directory.SetCurrentDirectory(settings.CaptureFolder);
        var window = new GameWindow();
        try
        {
            // Started at the program's start as a rule; here for any other opener.
            SoftwareGl.LimitRasterThreads();
            FontCache.RasteriseAhead(settings.Width, settings.Height);
            SetTraceLogLevel(Rl.TraceLogLevel.Warning);
            var flags = (settings.VSync ? Rl.ConfigFlags.VSyncHint : 0) | (settings.Resizable ? Rl.ConfigFlags.ResizableWindow : 0);
            SetConfigFlags(flags);
            InitWindow(settings.Width, settings.Height, settings.Title);
            if (!IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is a display available?).");
            SetExitKey(Rl.KeyboardKey.Null); // Esc belongs to the game's pause menu
            SetWindowMinSize(640, 360);

            window._gpu = new GpuCache();
            window._fonts = new FontCache(log);
            window._renderer = new Renderer(window._gpu);
            window._painter = new UiPainter(window._gpu, window._fonts);
            // COILRUSH_TEXT_ATLAS=0 draws every line glyph by glyph, as a reference the window test compares with.
            if (Environment.GetEnvironmentVariable("COILRUSH_TEXT_ATLAS") != "0") window._atlas = TextAtlas.TryCreate();
            window._fonts.KeepLinesIn(window._atlas);
            return window;
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    /// <summary>The GPU copies of meshes and textures (their counts show what a long run keeps).</summary>
    public GpuCache Gpu => _gpu!;

    public void BeginFrame()
    {
        _gpu!.NextFrame();
        BeginDrawing();
        _inFrame = true;
        _uiCollected = false;
    }

    /// <summary>The text atlas (its figures: lines drawn into it, times it started over); null when every line is drawn directly.</summary>
    public TextAtlas? Atlas => _atlas;

    /// <summary>
    /// Collects the frame's UI now and draws the lines of text the atlas lacks into it, so
    /// <see cref="DrawUi"/> draws them from there. Call before <see cref="DrawScene"/>: the atlas
    /// is drawn into only between scenes.
    /// </summary>
    public void PrepareUi(World world, Action<World, List<UIDrawCommand>>? collect)
    {
        CollectUi(world, collect);
        _uiCollected = true;
        if (_atlas == null) return;
        _atlas.BeginPrepare();
        _painter!.Prepare(_ui);
        _atlas.EndPrepare(_fonts!.DrawIntoAtlas);
    }

    private void CollectUi(World world, Action<World, List<UIDrawCommand>>? collect)
    {
        _ui.Clear();
        collect?.Invoke(world, _ui);
    }

    /// <summary>Clears the frame and draws the world's 3D scene and its labels.</summary>
    public void DrawScene(World world) => Renderer.DrawWorld(world, GetRenderWidth(), GetRenderHeight(), Fonts);

    /// <summary>Paints the UI that <paramref name="collect"/> lists (none when null) and adds its draw calls to the stats.</summary>
    public void DrawUi(World world, Action<World, List<UIDrawCommand>>? collect)
    {
        if (!_uiCollected) CollectUi(world, collect);
        _uiCollected = false;
        _painter!.Paint(_ui);
        Stats.DrawCalls += _painter.DrawCalls;
    }

    /// <summary>Presents the frame.</summary>
    public void EndFrame()
    {
        EndDrawing();
        _inFrame = false;
    }

    /// <summary>Writes the frame drawn so far as a PNG; call before <see cref="EndFrame"/> (the back buffer is undefined after the swap).</summary>
    public bool SaveScreenshot(string path)
    {
        if (!_inFrame) throw new InvalidOperationException("A screenshot reads the frame being drawn: take it between BeginFrame and EndFrame.");
        Rl.Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            return ExportImage(image, path);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    public void Dispose()
    {
        _renderer?.Dispose();
        _atlas?.Dispose();
        _fonts?.Dispose();
        _gpu?.Dispose();
        _renderer = null;
        _fonts = null;
        _gpu = null;
        _painter = null;
        _atlas = null;
        if (IsWindowReady()) CloseWindow();
    }
}
