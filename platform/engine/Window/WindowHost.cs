using System.Diagnostics;
using GamePlatform.Common;
using Raylib_cs;

namespace GamePlatform.Engine;

/// <summary>
/// The engine in a Raylib window: real clock, 60 frames per second, resizable, mouse input, text in the
/// shipped Latin and Chinese fonts. Closes cleanly on the window's close button or on quit.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const string LatinFontFile = "DejaVuSans.ttf";
    public const string CjkFontFile = "DroidSansFallbackFull.ttf";

    private readonly WindowOpening _opening;
    private readonly Task<FontAtlas> _fontsReady;
    private readonly Task _templatesReady;
    private FontAtlas? _fonts;
    private SceneDrawer? _drawer;
    private bool _windowOpen;
    private string? _screenshotPath;
    private long _screenshotFrame = -1;
    private bool _firstFrameShown;

    /// <summary>
    /// Starts the engine and the opening of the window. The window opens on a thread of its own while the
    /// caller builds the first scene; <see cref="Run"/> waits for it (and reports a window that could not be
    /// opened).
    /// </summary>
    public WindowHost(EngineOptions options)
        : this(options, moveContext: true)
    {
    }

    /// <summary>Without <paramref name="moveContext"/>, the window opens twice: the road of a context that cannot be moved.</summary>
    internal WindowHost(EngineOptions options, bool moveContext)
    {
        Engine = new EngineCore(options, headless: false);
        try
        {
            Engine.Clock.MaximumDeltaTime = 1.0 / 3.0;
            var latin = Engine.Resources.GetFontPath(LatinFontFile)
                ?? throw new FileNotFoundException("font missing from the built-in resources: fonts/" + LatinFontFile);
            var cjk = Engine.Resources.GetFontPath(CjkFontFile)
                ?? throw new FileNotFoundException("font missing from the built-in resources: fonts/" + CjkFontFile);
            _opening = WindowOpening.TakeOrBegin(Math.Max(320, options.ScreenWidth), Math.Max(240, options.ScreenHeight), options.Title, moveContext);
            // Work that needs no window runs while the window opens: the built-in templates are read with their
            // value reader made ready, and the fonts read with printable ASCII and the templates' texts
            // rasterised, so that the first frame draws its texts from glyphs made ahead.
            _templatesReady = Task.Run(() =>
            {
                Engine.Resources.PreloadTemplates();
                Template.PrepareValueReader();
            });
            _fontsReady = Task.Run(() =>
            {
                var fonts = new FontAtlas(latin, cjk);
                _templatesReady.GetAwaiter().GetResult();
                fonts.Prebake(Engine.Resources.TemplateTexts());
                return fonts;
            });
            StartupTrace.Mark("engine created");
        }
        catch
        {
            Engine.Shutdown();
            throw;
        }
    }

    /// <summary>
    /// Opens the window at early start-up, before the engine exists, for an application that will make a
    /// host with this size and title (another size or title is applied when the host takes the window).
    /// </summary>
    public static void BeginOpening(int width, int height, string title) =>
        WindowOpening.BeginEarly(Math.Max(320, width), Math.Max(240, height), title);

    /// <summary>Closes a window begun with <see cref="BeginOpening"/> that no host took.</summary>
    public static void AbandonOpening() => WindowOpening.AbandonEarly();

    // Waits for the window and finishes what needs it; the first frame, and anything that touches the GPU, come after.
    private void EnsureOpen()
    {
        if (_drawer is not null)
        {
            return;
        }
        try
        {
            _opening.Finish();
            _windowOpen = true;
            StartupTrace.Mark("window initialised");
            Raylib.SetWindowMinSize(320, 240);
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(60);
            _fonts = _fontsReady.GetAwaiter().GetResult();
            _fonts.AddPending();
            StartupTrace.Mark("fonts ready");
            _templatesReady.GetAwaiter().GetResult();
            StartupTrace.Mark("templates ready");
            _drawer = new SceneDrawer(_fonts, Engine.Resources);
            Engine.Drawer = DrawFrame;
            Engine.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public EngineCore Engine { get; }

    /// <summary>Called once, on the drawing thread, right after the first frame is shown.</summary>
    public Action? FirstFrameShown { get; set; }

    /// <summary>Background colour behind everything.</summary>
    public Rgba ClearColor { get; set; } = new(18, 20, 26);

    /// <summary>Times new characters were rasterised into the glyph texture (at most once a frame).</summary>
    public int GlyphBatchCount => _fonts?.BatchCount ?? 0;

    /// <summary>The longest a frame spent on adding new characters' glyphs.</summary>
    public TimeSpan LongestGlyphBatch => _fonts?.LongestBatch ?? TimeSpan.Zero;

    /// <summary>The mean time a frame with new characters spent on their glyphs.</summary>
    public TimeSpan MeanGlyphBatch => _fonts is { BatchCount: > 0 } fonts ? fonts.LaterBatches / fonts.BatchCount : TimeSpan.Zero;

    /// <summary>Characters that have a glyph (or are known to have none in either font).</summary>
    public int GlyphCount => _fonts?.CodepointCount ?? 0;

    /// <summary>
    /// Rasterises the characters of <paramref name="texts"/> now, so that the first frame that shows them
    /// spends no time on their glyphs.
    /// </summary>
    public void PrepareGlyphs(IEnumerable<string> texts)
    {
        EnsureOpen();
        foreach (var text in texts)
        {
            _fonts!.Require(RichTextParser.StripTags(text));
        }
        _fonts!.AddPending();
    }

    /// <summary>
    /// Runs frames until quit, the window's close button, or <paramref name="maxFrames"/> frames. With
    /// <paramref name="screenshotPath"/>, the last frame drawn is saved there as a PNG. Shutdown runs at the
    /// end. Returns the frames run.
    /// </summary>
    public long Run(long? maxFrames = null, string? screenshotPath = null)
    {
        _screenshotPath = screenshotPath;
        EnsureOpen();
        StartupTrace.Mark("window open");
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        try
        {
            return FrameLoop.Run(Engine, maxFrames, frame =>
            {
                if (Raylib.WindowShouldClose())
                {
                    Engine.RequestQuit();
                    return null;
                }
                var now = clock.Elapsed.TotalSeconds;
                var delta = frame == 1 ? 1.0 / 60.0 : now - last;
                last = now;
                Engine.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                var mouse = Raylib.GetMousePosition();
                Engine.Input.SetPointer(new PointerState(
                    mouse,
                    Raylib.IsMouseButtonDown(MouseButton.Left),
                    Raylib.IsMouseButtonPressed(MouseButton.Left),
                    Raylib.IsMouseButtonReleased(MouseButton.Left)));
                _screenshotFrame = maxFrames is { } max && frame >= max ? Engine.Clock.FrameCount + 1 : -1;
                return delta;
            });
        }
        finally
        {
            Dispose();
        }
    }

    private void DrawFrame(List<SceneObject> drawOrder)
    {
        if (!_firstFrameShown)
        {
            StartupTrace.Mark("first update run");
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(SceneDrawer.ToColor(ClearColor));
        _drawer!.Draw(drawOrder);
        var lastFrame = Engine.Clock.FrameCount == _screenshotFrame || Engine.IsQuitRequested;
        if (_screenshotPath is not null && lastFrame)
        {
            SaveScreenshot(_screenshotPath);
            _screenshotPath = null;
        }
        Raylib.EndDrawing();
        if (!_firstFrameShown)
        {
            _firstFrameShown = true;
            StartupTrace.Mark("first frame drawn");
            var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
            ConsoleLog.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"first frame drawn {since.TotalSeconds:0.000} s after the process started"));
            FirstFrameShown?.Invoke();
        }
    }

    // Reads the frame before it is shown, writes it under a temporary name, then renames it into place.
    private static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileNameWithoutExtension(full) + "." + Environment.ProcessId + ".tmp.png");
        // Drawing is batched; flush it so the pixels read are this frame's.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, temp))
            {
                ConsoleLog.LogError("screenshot could not be written: " + full);
                return;
            }
            File.Move(temp, full, overwrite: true);
            ConsoleLog.Log("screenshot saved: " + full);
        }
        finally
        {
            Raylib.UnloadImage(image);
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }

    /// <summary>Shuts the engine down and closes the window.</summary>
    public void Dispose()
    {
        if (!Engine.IsShutDown)
        {
            Engine.Shutdown();
        }
        if (_windowOpen)
        {
            _drawer?.Dispose();
            _fonts?.Dispose();
            _windowOpen = false;
        }
        // A window never shown may still be opening: it is closed once it is there.
        _opening.Close();
    }
}
