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
if (commandLine.Read(args) is { } exit)
{
    return exit;
}

var (megabytes, files, idleFrames) = quickOption.Value ? (50, 20, 300) : (megabytesOption.Value, filesOption.Value, idleOption.Value);
var work = workOption.Value ?? Path.Combine(Path.GetTempPath(), "bench-download-frames");

ConsoleLog.WriteToConsole = false;
var content = Content.Prepare(work, megabytes, files);
Console.WriteLine($"Content: {content.FileCount} files, {content.TotalBytes / 1048576.0:0.0} MB; work folder {work}");

const string UpdateDataPath = "/update-data.json";
await using var server = await ContentServer.StartAsync(content.Root, configure: app => app.Use(async (HttpContext context, Func<Task> next) =>
{
    if (context.Request.Path != UpdateDataPath)
    {
        await next();
        return;
    }

    var host = $"http://{context.Request.Host}";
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

// The idle reference: the loading screen as the download shows it, with nothing running.
UILoadMgr.Initialize();
UILoadMgr.Show(UIDefine.UILoadUpdate, "正在更新，已更新0，总更新0，已更新大小0 Bytes，总更新大小0 Bytes，更新进度0，当前网速0 Bytes/s");
LoadUpdateLogic.Instance.DownProgressAction?.Invoke(0.5f);

var idle = new List<double>();
var downloading = new List<double>();
var downloadClock = new Stopwatch();
long downloadedBytes = 0;
var probe = new SceneObject("BenchProbe").AddComponent<FrameProbe>();
probe.OnFrame = (frame, seconds) =>
{
    if (frame <= 60)
    {
        return; // warm-up
    }

    if (frame <= 60 + idleFrames)
    {
        idle.Add(seconds);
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
        }

        downloading.Add(seconds);
        downloadedBytes = downloader.CurrentDownloadBytes;
    }
    else if (downloading.Count > 0 || current is ProcedureDownloadOver or ProcedureLoadAssembly or ProcedureStartGame || LaunchHarnessPrompt())
    {
        downloadClock.Stop();
        engine.RequestQuit();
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
    $"ratio downloading / idle: 99th {Percentile(downloading, 0.99) / Percentile(idle, 0.99):0.00}, longest {downloading.Max() / idle.Max():0.00}; " +
    $"frames over 20 ms while downloading: {downloading.Count(s => s > 0.020)} (aim: none)"));
return ok ? 0 : 1;

static bool LaunchHarnessPrompt() => Modules.UI.GetWindow<UILoadTip>() != null;

static string Line(string name, List<double> seconds) => string.Create(CultureInfo.InvariantCulture,
    $"{name}: {seconds.Count} frames, median {Percentile(seconds, 0.5) * 1000:0.00} ms, 99th {Percentile(seconds, 0.99) * 1000:0.00} ms, longest {seconds.Max() * 1000:0.00} ms");

static double Percentile(List<double> values, double q)
{
    var sorted = values.Order().ToArray();
    return sorted[(int)Math.Min(sorted.Length - 1, q * sorted.Length)];
}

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
