using System.Diagnostics;
using System.Globalization;
using GameMain;
using GamePlatform.Engine;
using GamePlatform.Framework;

// The loading screen (progress window with status, version and progress bar, and a two-button message box) in a
// window and headless, each in a process of its own:
// - bytes allocated on the main thread per frame while no text changes, the window beside the headless host;
// - frame times while new characters keep appearing in the status line, beside the frames without one.
const int SteadyFrames = 600;
const int GlyphFrames = 600;
const int NewCharacterEvery = 10;

if (args.Length == 2 && args[0] == "measure")
{
    return Measure(args[1] == "window");
}

// No options: the frame counts are fixed so that figures compare across runs.
if (new BenchCommandLine().Read(args) is { } exit)
{
    return exit;
}

var window = BenchProcess.RunSelf("measure", "window");
var headless = BenchProcess.RunSelf("measure", "headless");
Console.Write(window);
Console.Write(headless);
return 0;

static int Measure(bool inWindow)
{
    ConsoleLog.WriteToConsole = false;
    var data = Path.Combine(Path.GetTempPath(), "bench-loading-" + Environment.ProcessId);
    var options = BenchEngine.Options(data, "Loading screen benchmark");
    WindowHost? windowHost = null;
    HeadlessHost? headlessHost = null;
    EngineCore engine;
    if (inWindow)
    {
        windowHost = new WindowHost(options);
        engine = windowHost.Engine;
    }
    else
    {
        headlessHost = new HeadlessHost(options);
        engine = headlessHost.Engine;
    }

    Modules.UI = new UIModule();
    UILoadMgr.Initialize();
    UILoadMgr.Show(UIDefine.UILoadUpdate, string.Format(CultureInfo.InvariantCulture, LoadText.Instance.Label_Load_Progress, "1.50 MB", "64.00 MB"));
    LoadUpdateLogic.Instance.DownProgressAction!(0.5f);
    UILoadTip.ShowMessageBox("下载失败：<color=#FF0000>网络连接中断</color>\n是否重试？", MessageShowType.TwoButton, LoadStyle.StyleEnum.Style_Default, () => { }, () => { });

    var probe = new SceneObject("BenchProbe").AddComponent<FrameProbe>();
    var rebakeMs = 0.0;
    var rebakeCount = 0;
    // Characters the loading screen has not shown yet: one more joins the status line every few frames.
    var fresh = "甲乙丙丁戊己庚辛壬癸子丑寅卯辰巳午未申酉戌亥春夏秋冬东南西北风雨雷电山川河海日月星辰金木水火土天地玄黄宇宙洪荒"
        .EnumerateRunes().Select(r => r.ToString()).ToArray();
    var shown = "";
    probe.OnFrame = frame =>
    {
        if (frame < 60 + SteadyFrames)
        {
            return false; // warm-up, then the steady part
        }
        if (frame == 60 + SteadyFrames + GlyphFrames - 1 && inWindow)
        {
            (rebakeMs, rebakeCount) = Rebake(engine, shown);
        }
        var step = frame - 60 - SteadyFrames;
        if (step % NewCharacterEvery != 0 || step / NewCharacterEvery >= fresh.Length)
        {
            return false;
        }
        shown += fresh[step / NewCharacterEvery];
        UILoadMgr.Show(UIDefine.UILoadUpdate, "正在下载 " + shown);
        return true;
    };

    var frames = 60 + SteadyFrames + GlyphFrames;
    if (windowHost != null)
    {
        windowHost.Run(maxFrames: frames + 1);
    }
    else
    {
        for (var i = 0; i <= frames; i++)
        {
            headlessHost!.Step(1.0 / 60.0);
        }
        headlessHost!.Dispose();
    }

    var host = inWindow ? "window  " : "headless";
    // Frame i's figures are the span from its update to the next frame's: the whole of frame i, drawing included.
    var steady = probe.Records.Skip(60).Take(SteadyFrames).ToArray();
    var bytes = steady.Select(r => r.Bytes).OrderBy(b => b).ToArray();
    Console.WriteLine($"{host} steady loading screen: allocated per frame median {bytes[bytes.Length / 2]} B, mean {bytes.Average():0} B, max {bytes[^1]} B over {SteadyFrames} frames");
    if (inWindow)
    {
        // The frame that re-bakes for the reference is left out.
        var glyphs = probe.Records.Skip(60 + SteadyFrames).Take(GlyphFrames - 2).ToArray();
        var withNew = glyphs.Where(r => r.Changed).Select(r => r.Seconds * 1000).OrderBy(t => t).ToArray();
        var without = glyphs.Where(r => !r.Changed).Select(r => r.Seconds * 1000).OrderBy(t => t).ToArray();
        Console.WriteLine($"{host} frame time with a new character ({withNew.Length} frames): median {BenchStats.Percentile(withNew, 0.5):0.00} ms, 95th {BenchStats.Percentile(withNew, 0.95):0.00} ms, max {withNew[^1]:0.00} ms; other frames: median {BenchStats.Percentile(without, 0.5):0.00} ms, 95th {BenchStats.Percentile(without, 0.95):0.00} ms, max {without[^1]:0.00} ms (aim: no frame over 20 ms)");
        Console.WriteLine($"{host} adding new characters: mean {windowHost!.MeanGlyphBatch.TotalMilliseconds:0.00} ms, longest {windowHost.LongestGlyphBatch.TotalMilliseconds:0.00} ms ({windowHost.GlyphBatchCount} batches, {windowHost.GlyphCount} characters); re-baking both faces with the {rebakeCount} characters shown: {rebakeMs:0.00} ms; ratio {rebakeMs / windowHost.MeanGlyphBatch.TotalMilliseconds:0.0} (mean)");
    }
    try
    {
        Directory.Delete(data, recursive: true);
    }
    catch (IOException)
    {
    }
    return 0;
}

// What making the glyph texture anew costs: both faces baked with every character shown so far.
static unsafe (double Milliseconds, int Count) Rebake(EngineCore engine, string shown)
{
    var set = new SortedSet<int>(Enumerable.Range(32, 95));
    foreach (var text in new[] { shown, "正在下载 ", LoadText.Instance.Label_Load_Progress, "下载失败：网络连接中断\n是否重试？", LoadText.Instance.Label_Btn_Update, LoadText.Instance.Label_Btn_Ignore })
    {
        foreach (var rune in text.EnumerateRunes())
        {
            set.Add(rune.Value);
        }
    }
    var codepoints = set.ToArray();
    var latin = File.ReadAllBytes(engine.Resources.GetFontPath(WindowHost.LatinFontFile)!);
    var cjk = File.ReadAllBytes(engine.Resources.GetFontPath(WindowHost.CjkFontFile)!);
    var clock = Stopwatch.StartNew();
    var a = Raylib_cs.Raylib.LoadFontFromMemory(".ttf", latin, 48, codepoints, codepoints.Length);
    var b = Raylib_cs.Raylib.LoadFontFromMemory(".ttf", cjk, 48, codepoints, codepoints.Length);
    var ms = clock.Elapsed.TotalMilliseconds;
    Raylib_cs.Raylib.UnloadFont(a);
    Raylib_cs.Raylib.UnloadFont(b);
    return (ms, codepoints.Length);
}

/// <summary>Records, at every frame's update, the time and main-thread bytes since the last frame's update.</summary>
internal sealed class FrameProbe : Component
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _lastBytes = GC.GetAllocatedBytesForCurrentThread();
    private double _lastSeconds;
    private bool _lastChanged;
    private int _frame;

    public Func<int, bool>? OnFrame { get; set; }

    public List<(double Seconds, long Bytes, bool Changed)> Records { get; } = new(2048);

    protected override void OnUpdate()
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var seconds = _clock.Elapsed.TotalSeconds;
        if (_frame > 0)
        {
            Records.Add((seconds - _lastSeconds, bytes - _lastBytes, _lastChanged));
        }
        _lastChanged = OnFrame?.Invoke(_frame) ?? false;
        _frame++;
        // What this probe itself allocated is not the frame's.
        _lastBytes = GC.GetAllocatedBytesForCurrentThread();
        _lastSeconds = _clock.Elapsed.TotalSeconds;
    }
}
