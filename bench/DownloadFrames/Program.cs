using System.Diagnostics;
using System.Globalization;
using GameMain;
using GamePlatform.Assets;
using GamePlatform.ContentTool;
using GamePlatform.Engine;
using GamePlatform.Framework;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

// Main-thread frame times of the window host while the file-download procedure fetches a large content update
// from a loopback server, beside the same loading screen idle, in one run. Aim: no frame over 20 ms.
var commandLine = new BenchCommandLine();
var megabytesOption = commandLine.WholeNumber("--megabytes", "MB", 500, "about this much in the served update");
var filesOption = commandLine.WholeNumber("--files", "N", 100, "files in the served update");
var idleOption = commandLine.WholeNumber("--idle-frames", "N", 600, "frames of the idle loading screen, the reference");
var workOption = commandLine.Path("--work", "DIR", "$TMPDIR/bench-download-frames", "work folder, kept for the next run");
var quickOption = commandLine.Flag("--quick", "20 files, 50 MB, 300 idle frames");
var inProcessOption = commandLine.Flag("--in-process-server", "serve the files from this process (Kestrel) instead of nginx");
if (commandLine.Read(args) is { } exit)
{
    return exit;
}

var (megabytes, files, idleFrames) = quickOption.Value ? (50, 20, 300) : (megabytesOption.Value, filesOption.Value, idleOption.Value);
var work = workOption.Value ?? Path.Combine(Path.GetTempPath(), "bench-download-frames");

ConsoleLog.WriteToConsole = false;
var content = Content.Prepare(work, megabytes, files);
Console.WriteLine($"Content: {content.FileCount} files, {content.TotalBytes / 1048576.0:0.0} MB; work folder {work}; files served by {(inProcessOption.Value ? "Kestrel in this process" : "nginx")}");

// The files come from nginx, whose sendfile costs this process nothing, as a remote server; with
// --in-process-server from Kestrel in this process, whose threads then compete with the frames for cores.
using var nginx = inProcessOption.Value ? null : NginxServer.Start(content.Root, work);
const string UpdateDataPath = "/update-data.json";
await using var server = await ContentServer.StartAsync(content.Root, configure: app => app.Use(async (HttpContext context, Func<Task> next) =>
{
    if (context.Request.Path != UpdateDataPath)
    {
        await next();
        return;
    }

    var host = nginx?.BaseAddress.AbsoluteUri.TrimEnd('/') ?? $"http://{context.Request.Host}";
    await context.Response.WriteAsync(
        $$"""{"CurrentVersion":"{{Content.ContentVersion}}","ApkVersion":1,"UpdateStyle":1,"UpdateNotice":2,"HostServerURL":"{{host}}","FallbackHostServerURL":"{{host}}","PackageServerURL":""}""");
}));
var baseUrl = server.BaseAddress.AbsoluteUri.TrimEnd('/');
Content.WarmPageCache(content);

var data = Path.Combine(work, "run-" + Environment.ProcessId);
var sandbox = Path.Combine(data, "sandbox");
var windowOptions = BenchEngine.Options(data, "Download frame-time benchmark");
windowOptions.Reachability = InternetReachability.ReachableViaLocalAreaNetwork;
var window = new WindowHost(windowOptions);
var engine = window.Engine;
Modules.UI = new UIModule();
Modules.Setting = new SettingModule(Path.Combine(data, SettingModule.DefaultFileName));
Modules.Localization = new LocalizationModule(Language.ChineseSimplified);
var settings = new GlobalSettings { PlayMode = PlayMode.Host };
settings.Update.EnableUpdateData = true;
settings.Update.SetUpdateDataUrl(TargetPlatform.Android, baseUrl + UpdateDataPath);
Modules.GlobalSettings = settings;
Modules.Resource = new ResourceModule(new AssetManager(new AssetManagerOptions
{
    PlayMode = PlayMode.Host,
    BuiltinFolder = content.Builtin,
    SandboxFolder = sandbox,
    TrustedPublicKeys = [content.PublicKey],
}));
engine.AddFrameStep(FramePhase.AssetUpdate, Modules.Resource.Update);
engine.AddFrameStep(FramePhase.Procedure, () => Modules.Procedure.Update((float)GameTime.DeltaTime, (float)GameTime.UnscaledDeltaTime));

// Added after the steps above, so each mark closes its step with them.
var marks = new FrameMarks();
for (var phase = FramePhase.Input; phase <= FramePhase.Draw; phase++)
{
    var ended = phase;
    engine.AddFrameStep(phase, () => marks.PhaseEnded(ended, Modules.Resource.Downloader));
}

// The idle reference: the loading screen as the download shows it, with nothing running.
UILoadMgr.Initialize();
UILoadMgr.Show(UIDefine.UILoadUpdate, "正在更新，已更新0，总更新0，已更新大小0 Bytes，总更新大小0 Bytes，更新进度0，当前网速0 Bytes/s");
LoadUpdateLogic.Instance.DownProgressAction?.Invoke(0.5f);

var idle = new List<double>();
var downloading = new List<double>();
var downloadClock = new Stopwatch();
Task<Dictionary<string, double>?>? cpuAtStart = null;
Dictionary<string, double>? cpuAtEnd = null;
long downloadedBytes = 0;
var probe = new SceneObject("BenchProbe").AddComponent<FrameProbe>();
probe.OnFrame = (frame, seconds) =>
{
    if (frame <= 60)
    {
        if (frame == 60)
        {
            SchedTimes.FindRenderers();
        }

        return; // warm-up
    }

    if (frame <= 60 + idleFrames)
    {
        idle.Add(seconds);
        marks.Recording = FrameMarks.Idle;

        if (frame == 60 + idleFrames)
        {
            var scene = engine.Resources.LoadTemplate("scenes/Launch")!.Instantiate();
            Modules.Procedure.Initialize(scene.GetComponent<ProcedureSetting>()!.ToConfig());
        }

        return;
    }

    var current = Modules.Procedure.CurrentProcedure;
    if (current is ProcedureDownloadFile && Modules.Resource.Downloader is { Status: OperationStatus.Processing } downloader)
    {
        if (!downloadClock.IsRunning)
        {
            downloadClock.Start();
            // Read off the main thread: a few files per thread would lengthen the frame it measures.
            cpuAtStart = Task.Run(ThreadCpu.Now);
        }

        downloading.Add(seconds);
        marks.Recording = FrameMarks.Downloading;
        downloadedBytes = downloader.CurrentDownloadBytes;
    }
    else if (downloading.Count > 0 || current is ProcedureDownloadOver or ProcedureLoadAssembly or ProcedureStartGame || LaunchHarnessPrompt())
    {
        if (downloadClock.IsRunning)
        {
            cpuAtEnd = ThreadCpu.Now();
        }

        downloadClock.Stop();
        marks.Recording = null;
        engine.RequestQuit();
    }
    else
    {
        marks.Recording = null;
    }
};

window.Run(maxFrames: 60 + idleFrames + 60 * 600);
var ok = Modules.Resource.Downloader?.Status == OperationStatus.Succeeded;
Modules.Shutdown();
try
{
    Directory.Delete(data, recursive: true);
}
catch (IOException)
{
}

if (downloading.Count == 0)
{
    Console.WriteLine("the download never ran");
    return 1;
}

Console.WriteLine(Line("idle loading screen", idle));
Console.WriteLine(Line("downloading        ", downloading));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"download {(ok ? "succeeded" : "FAILED")}: {downloadedBytes / 1048576.0:0.0} MB in {downloadClock.Elapsed.TotalSeconds:0.00} s ({downloadedBytes / 1048576.0 / downloadClock.Elapsed.TotalSeconds:0.0} MB/s); " +
    $"ratio downloading / idle: 99th {BenchStats.Percentile(downloading, 0.99) / BenchStats.Percentile(idle, 0.99):0.00}, longest {downloading.Max() / idle.Max():0.00}; " +
    $"frames over 20 ms while downloading: {downloading.Count(s => s > 0.020)} (aim: none)"));
if (cpuAtStart != null && await cpuAtStart is { } cpuStart && cpuAtEnd != null)
{
    Console.WriteLine($"CPU time of this process's threads while downloading ({downloadClock.Elapsed.TotalSeconds:0.00} s, {Environment.ProcessorCount} cores): {ThreadCpu.Difference(cpuStart, cpuAtEnd)}");
}

// What explains a long frame: each frame of the download beside the mean idle frame.
Console.WriteLine($"frame by frame ({FrameRecord.Legend}):");
Console.WriteLine("  idle mean " + FrameRecord.Mean(marks.Records(FrameMarks.Idle)) + " (collections and compiles: totals over the idle frames)");
foreach (var record in marks.Records(FrameMarks.Downloading))
{
    Console.WriteLine("  " + record);
}

// The long frames in two kinds: the main thread's own work (update steps, or its time on a core beyond the
// idle frame's), or drawing that waited while the renderer's threads waited for cores.
var idleMean = FrameRecord.Mean(marks.Records(FrameMarks.Idle));
var longFrames = marks.Records(FrameMarks.Downloading).Where(r => r.Total > 20).ToList();
var drawing = longFrames.Where(r => r.UpdateSteps <= 4 && r.Sched.MainRun <= idleMean.Sched.MainRun + 4).ToList();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"long frames: {longFrames.Count}, of which {longFrames.Count - drawing.Count} with over 4 ms of main-thread work beyond the idle frame's, {drawing.Count} drawing while the renderer waited for cores " +
    $"(mean wait {drawing.Select(r => r.Sched.RendererQueued).DefaultIfEmpty().Average():0} ms over its threads; idle {idleMean.Sched.RendererQueued:0} ms)"));

return ok ? 0 : 1;

static bool LaunchHarnessPrompt() => Modules.UI.GetWindow<UILoadTip>() != null;

static string Line(string name, List<double> seconds) => string.Create(CultureInfo.InvariantCulture,
    $"{name}: {seconds.Count} frames, median {BenchStats.Percentile(seconds, 0.5) * 1000:0.00} ms, 99th {BenchStats.Percentile(seconds, 0.99) * 1000:0.00} ms, longest {seconds.Max() * 1000:0.00} ms");


/// <summary>A built-in v1 of one small file and a served v2 with the large update, kept in the work folder.</summary>
internal sealed record Content(string Root, string Builtin, string PublicKey, int FileCount, long TotalBytes, string[] Files)
{
    public const string ContentVersion = "bench";

    public static Content Prepare(string work, int megabytes, int files)
    {
        var stamp = Path.Combine(work, $"built-{megabytes}-{files}");
        var source = Path.Combine(work, "source");
        var root = Path.Combine(work, "root");
        var builtin = Path.Combine(work, "builtin");
        var keyFile = Path.Combine(work, "signing.key");
        if (!File.Exists(stamp))
        {
            if (Directory.Exists(work))
            {
                Directory.Delete(work, recursive: true);
            }

            Directory.CreateDirectory(Path.Combine(source, "Data"));
            var (privateKey, publicKey) = ManifestSigner.CreateKeyPair();
            File.WriteAllText(keyFile, privateKey);
            File.WriteAllText(keyFile + ".pub", publicKey);
            File.WriteAllText(Path.Combine(source, "package.json"), """
                { "package": "DefaultPackage",
                  "assets": [ { "address": "Welcome.txt", "file": "Welcome.txt" } ],
                  "folders": [ { "path": "Data", "pattern": "*.bin", "kind": "binary" } ] }
                """);
            File.WriteAllText(Path.Combine(source, "Welcome.txt"), "欢迎");
            PackageBuilder.Build(new BuildRequest { SourceFolder = source, OutputRoot = builtin, Builtin = true, SigningKeyPath = keyFile, Version = "v1" });

            var random = new Random(7);
            var size = (int)((long)megabytes * 1048576 / files);
            var buffer = new byte[size];
            for (var i = 0; i < files; i++)
            {
                random.NextBytes(buffer);
                File.WriteAllBytes(Path.Combine(source, "Data", $"part{i:D4}.bin"), buffer);
            }

            PackageBuilder.Build(new BuildRequest { SourceFolder = source, OutputRoot = root, ContentVersion = ContentVersion, SigningKeyPath = keyFile, Version = "v2" });
            File.WriteAllText(stamp, "");
        }

        var served = Path.Combine(root, "Android", "DefaultPackage", ContentVersion);
        var names = Directory.GetFiles(served, "*.bin");
        return new Content(root, builtin, File.ReadAllText(keyFile + ".pub"), names.Length, names.Sum(name => new FileInfo(name).Length), names);
    }

    /// <summary>Reads every file once, so the server answers from the page cache.</summary>
    public static void WarmPageCache(Content content)
    {
        var buffer = new byte[1 << 20];
        foreach (var file in content.Files)
        {
            using var stream = File.OpenRead(file);
            while (stream.Read(buffer) > 0)
            {
            }
        }
    }
}

/// <summary>Gives, at every frame's update, the time since the last frame's update: the whole last frame, drawing included.</summary>
internal sealed class FrameProbe : Component
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last;
    private int _frame;

    public Action<int, double>? OnFrame { get; set; }

    protected override void OnUpdate()
    {
        var now = _clock.Elapsed.TotalSeconds;
        if (_frame > 0)
        {
            OnFrame?.Invoke(_frame, now - _last);
        }

        _frame++;
        _last = _clock.Elapsed.TotalSeconds;
    }
}

/// <summary>
/// Collections per generation and the time the runtime paused for them; methods the main thread compiled at run
/// time and the time that took (code run for the first time).
/// </summary>
internal readonly record struct RuntimeCounts(int Gen0, int Gen1, int Gen2, TimeSpan Pause, long Compiled, TimeSpan Compiling)
{
    /// <summary>Read on the main thread: the compile figures are that thread's.</summary>
    public static RuntimeCounts Now() => new(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration(),
        System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), System.Runtime.JitInfo.GetCompilationTime(currentThread: true));

    public static RuntimeCounts operator +(RuntimeCounts a, RuntimeCounts b) =>
        new(a.Gen0 + b.Gen0, a.Gen1 + b.Gen1, a.Gen2 + b.Gen2, a.Pause + b.Pause, a.Compiled + b.Compiled, a.Compiling + b.Compiling);

    public static RuntimeCounts operator -(RuntimeCounts a, RuntimeCounts b) =>
        new(a.Gen0 - b.Gen0, a.Gen1 - b.Gen1, a.Gen2 - b.Gen2, a.Pause - b.Pause, a.Compiled - b.Compiled, a.Compiling - b.Compiling);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"GC {Gen0}/{Gen1}/{Gen2}, {Pause.TotalMilliseconds:0.0} ms; compiled {Compiled}, {Compiling.TotalMilliseconds:0.0} ms");
}

/// <summary>One engine frame: milliseconds per frame step, collections, files and bytes finished, core time.</summary>
internal sealed record FrameRecord(double[] Phases, RuntimeCounts Gc, int Files, long Bytes, SchedTimes Sched)
{
    public const string Legend = "ms per step: input, time, main-thread queue, tasks, assets, procedures, components, end of frame, " +
        "draw with the swap and the frame wait; collections gen 0/1/2 and pause; methods the main thread compiled and the time; files and bytes the downloader finished; " +
        "main thread and renderer threads on a core and waiting for one";

    public double Total => Phases.Sum();

    /// <summary>Every step but drawing: the frame's update work on the main thread.</summary>
    public double UpdateSteps => Total - Phases[(int)FramePhase.Draw];

    public static FrameRecord Mean(IReadOnlyList<FrameRecord> records)
    {
        var n = Math.Max(1, records.Count);
        var phases = new double[FrameMarks.PhaseCount];
        foreach (var record in records)
        {
            for (var i = 0; i < phases.Length; i++)
            {
                phases[i] += record.Phases[i] / n;
            }
        }

        var sched = records.Aggregate(default(SchedTimes), (sum, r) => sum + r.Sched);
        var gc = records.Aggregate(default(RuntimeCounts), (sum, r) => sum + r.Gc);
        return new FrameRecord(phases, gc, 0, 0, sched / n);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Total,6:0.00} ms{(Total > 20 ? " (over 20)" : "")} = {string.Join(" + ", Phases.Select(p => p.ToString("0.00", CultureInfo.InvariantCulture)))}; " +
        $"{Gc}; {Files} files, {Bytes / 1048576.0:0.0} MB; {Sched}");
}

/// <summary>
/// Milliseconds on a core and waiting for one (Linux schedstat) of the main thread and of the software
/// renderer's threads: a frame that waited for cores shows it here.
/// </summary>
internal readonly record struct SchedTimes(double MainRun, double MainQueued, double RendererRun, double RendererQueued)
{
    private const string Tasks = "/proc/self/task";
    private static readonly byte[] Buffer = new byte[128];
    private static Microsoft.Win32.SafeHandles.SafeFileHandle? _main;
    private static Microsoft.Win32.SafeHandles.SafeFileHandle[] _renderers = [];

    /// <summary>Opens the files once the renderer's threads run (after the first frames); reads then allocate nothing.</summary>
    public static void FindRenderers()
    {
        if (!Directory.Exists(Tasks))
        {
            return;
        }

        _main = File.OpenHandle(Path.Combine(Tasks, Environment.ProcessId.ToString(CultureInfo.InvariantCulture), "schedstat"));
        _renderers = Directory.EnumerateDirectories(Tasks)
            .Where(task => File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal))
            .Select(task => File.OpenHandle(Path.Combine(task, "schedstat")))
            .ToArray();
    }

    public static SchedTimes Now()
    {
        if (_main == null)
        {
            return default;
        }

        var (mainRun, mainQueued) = Read(_main);
        double rendererRun = 0, rendererQueued = 0;
        foreach (var handle in _renderers)
        {
            var (run, queued) = Read(handle);
            rendererRun += run;
            rendererQueued += queued;
        }

        return new SchedTimes(mainRun, mainQueued, rendererRun, rendererQueued);
    }

    // "run-nanoseconds queued-nanoseconds timeslices"
    private static (double Run, double Queued) Read(Microsoft.Win32.SafeHandles.SafeFileHandle handle)
    {
        int length;
        try
        {
            length = RandomAccess.Read(handle, Buffer, 0);
        }
        catch (IOException)
        {
            return (0, 0); // the thread has ended
        }

        var position = 0;
        var run = Number(ref position);
        var queued = Number(ref position);
        return (run / 1e6, queued / 1e6);

        long Number(ref int at)
        {
            long value = 0;
            for (; at < length && Buffer[at] is >= (byte)'0' and <= (byte)'9'; at++)
            {
                value = (value * 10) + (Buffer[at] - '0');
            }

            at++;
            return value;
        }
    }

    public static SchedTimes operator -(SchedTimes a, SchedTimes b) =>
        new(a.MainRun - b.MainRun, a.MainQueued - b.MainQueued, a.RendererRun - b.RendererRun, a.RendererQueued - b.RendererQueued);

    public static SchedTimes operator +(SchedTimes a, SchedTimes b) =>
        new(a.MainRun + b.MainRun, a.MainQueued + b.MainQueued, a.RendererRun + b.RendererRun, a.RendererQueued + b.RendererQueued);

    public static SchedTimes operator /(SchedTimes a, int n) => new(a.MainRun / n, a.MainQueued / n, a.RendererRun / n, a.RendererQueued / n);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"main {MainRun:0.0} on a core, {MainQueued:0.0} waiting; renderer {RendererRun:0.0} on cores, {RendererQueued:0.0} waiting");
}

/// <summary>
/// A frame step after each of the engine's own: the time each step took, and per frame what the runtime and the
/// downloader did meanwhile, kept for the frames while <see cref="Recording"/> names a list.
/// </summary>
internal sealed class FrameMarks
{
    public const string Idle = "idle";
    public const string Downloading = "downloading";
    public const int PhaseCount = (int)FramePhase.Draw + 1;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Dictionary<string, List<FrameRecord>> _records = new(StringComparer.Ordinal);
    private double[] _phases = new double[PhaseCount];
    private double _last;
    private RuntimeCounts _gc = RuntimeCounts.Now();
    private SchedTimes _sched = SchedTimes.Now();
    private int _files;
    private long _bytes;

    /// <summary>Where this frame's record goes when it ends; null keeps none.</summary>
    public string? Recording { get; set; }

    public IReadOnlyList<FrameRecord> Records(string name) => _records.TryGetValue(name, out var list) ? list : [];

    public void PhaseEnded(FramePhase phase, ResourceDownloader? downloader)
    {
        var now = _clock.Elapsed.TotalMilliseconds;
        _phases[(int)phase] = now - _last;
        _last = now;
        if (phase != FramePhase.Draw)
        {
            return;
        }

        var gc = RuntimeCounts.Now();
        var sched = SchedTimes.Now();
        var files = downloader?.CurrentDownloadCount ?? 0;
        var bytes = downloader?.CurrentDownloadBytes ?? 0;
        if (Recording is { } name)
        {
            if (!_records.TryGetValue(name, out var list))
            {
                _records[name] = list = [];
            }

            list.Add(new FrameRecord(_phases, gc - _gc, files - _files, bytes - _bytes, sched - _sched));
            _phases = new double[PhaseCount];
        }

        (_gc, _sched, _files, _bytes) = (gc, sched, files, bytes);
        // The reading above belongs to no step: the next frame's input step starts after it.
        _last = _clock.Elapsed.TotalMilliseconds;
    }
}

/// <summary>CPU seconds per thread name of this process (Linux: /proc), to show who competes with the frame.</summary>
internal static class ThreadCpu
{
    public static Dictionary<string, double>? Now()
    {
        const string Tasks = "/proc/self/task";
        if (!Directory.Exists(Tasks))
        {
            return null;
        }

        var ticksPerSecond = 100.0; // USER_HZ
        var byName = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var task in Directory.EnumerateDirectories(Tasks))
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                var close = stat.LastIndexOf(')');
                var name = stat[(stat.IndexOf('(') + 1)..close];
                // Group numbered threads (llvmpipe-3) under one name; the main thread keeps the process's id.
                if (Path.GetFileName(task) == Environment.ProcessId.ToString(CultureInfo.InvariantCulture))
                {
                    name = "main";
                }

                name = name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9').TrimEnd('-');
                var fields = stat[(close + 2)..].Split(' ');
                var seconds = (double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture)) / ticksPerSecond;
                byName[name] = byName.GetValueOrDefault(name) + seconds;
            }
            catch (IOException)
            {
                // The thread ended while it was read.
            }
        }

        // Threads that ended (the download's own workers end with it) count under one name.
        var process = File.ReadAllText("/proc/self/stat");
        var processFields = process[(process.LastIndexOf(')') + 2)..].Split(' ');
        var total = (double.Parse(processFields[11], CultureInfo.InvariantCulture) + double.Parse(processFields[12], CultureInfo.InvariantCulture)) / ticksPerSecond;
        byName["ended threads"] = total - byName.Values.Sum();
        return byName;
    }

    public static string Difference(Dictionary<string, double> start, Dictionary<string, double> end) => string.Join(", ",
        end.Select(pair => (pair.Key, Seconds: pair.Value - start.GetValueOrDefault(pair.Key)))
            .Where(pair => pair.Seconds > 0)
            .OrderByDescending(pair => pair.Seconds)
            .Select(pair => string.Create(CultureInfo.InvariantCulture, $"{pair.Key} {pair.Seconds:0.00} s")));
}
