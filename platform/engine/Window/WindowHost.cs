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

    private readonly FontAtlas _fonts;
    private readonly SceneDrawer _drawer;
    private bool _windowOpen;
    private string? _screenshotPath;
    private long _screenshotFrame = -1;
    private bool _firstFrameShown;

    /// <summary>Opens the window and starts the engine; build the first scene, then call <see cref="Run"/>.</summary>
    public WindowHost(EngineOptions options)
    {
        Engine = new EngineCore(options, headless: false);
        try
        {
            Engine.Clock.MaximumDeltaTime = 1.0 / 3.0;
            var latin = Engine.Resources.GetFontPath(LatinFontFile)
                ?? throw new FileNotFoundException("font missing from the built-in resources: fonts/" + LatinFontFile);
            var cjk = Engine.Resources.GetFontPath(CjkFontFile)
                ?? throw new FileNotFoundException("font missing from the built-in resources: fonts/" + CjkFontFile);
            // Work that needs no window runs while the window opens: the fonts are read and printable ASCII
            // rasterised, and the built-in templates are read with their value reader made ready.
            var fonts = Task.Run(() => new FontAtlas(latin, cjk));
            var templates = Task.Run(() =>
            {
                Engine.Resources.PreloadTemplates();
                Template.PrepareValueReader();
            });
            StartupTrace.Mark("engine created");
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(Math.Max(320, options.ScreenWidth), Math.Max(240, options.ScreenHeight), options.Title);
            if (!Raylib.IsWindowReady())
            {
                throw new InvalidOperationException("the window could not be opened (is a display available?)");
            }
            _windowOpen = true;
            StartupTrace.Mark("window initialised");
            Raylib.SetWindowMinSize(320, 240);
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(60);
            _fonts = fonts.GetAwaiter().GetResult();
            _fonts.AddPending();
            StartupTrace.Mark("fonts ready");
            templates.GetAwaiter().GetResult();
            StartupTrace.Mark("templates ready");
            _drawer = new SceneDrawer(_fonts, Engine.Resources);
            Engine.Drawer = DrawFrame;
            Engine.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        catch
        {
            if (_windowOpen)
            {
                Raylib.CloseWindow();
                _windowOpen = false;
            }
            Engine.Shutdown();
            throw;
        }
    }

    public EngineCore Engine { get; }

    /// <summary>Background colour behind everything.</summary>
    public Rgba ClearColor { get; set; } = new(18, 20, 26);

    /// <summary>Times new characters were rasterised into the glyph texture (at most once a frame).</summary>
    public int GlyphBatchCount => _fonts.BatchCount;

    /// <summary>The longest a frame spent on adding new characters' glyphs.</summary>
    public TimeSpan LongestGlyphBatch => _fonts.LongestBatch;

    /// <summary>The mean time a frame with new characters spent on their glyphs.</summary>
    public TimeSpan MeanGlyphBatch => _fonts.BatchCount > 0 ? _fonts.LaterBatches / _fonts.BatchCount : TimeSpan.Zero;

    /// <summary>Characters that have a glyph (or are known to have none in either font).</summary>
    public int GlyphCount => _fonts.CodepointCount;

    /// <summary>
    /// Rasterises the characters of <paramref name="texts"/> now, so that the first frame that shows them
    /// spends no time on their glyphs.
    /// </summary>
    public void PrepareGlyphs(IEnumerable<string> texts)
    {
        foreach (var text in texts)
        {
            _fonts.Require(RichTextParser.StripTags(text));
        }
        _fonts.AddPending();
    }

    /// <summary>
    /// Runs frames until quit, the window's close button, or <paramref name="maxFrames"/> frames. With
    /// <paramref name="screenshotPath"/>, the last frame drawn is saved there as a PNG. Shutdown runs at the
    /// end. Returns the frames run.
    /// </summary>
    public long Run(long? maxFrames = null, string? screenshotPath = null)
    {
        _screenshotPath = screenshotPath;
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
        _drawer.Draw(drawOrder);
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
            _drawer.Dispose();
            _fonts.Dispose();
            Raylib.CloseWindow();
            _windowOpen = false;
        }
    }
}
