/*
 * Runs itself once for each pairing of host (headless, window) and scene (empty, loading), and
 * prints the bytes allocated per frame and their difference. `RunChild` starts the child with the
 * arguments `measure host scene`, passes the frame count in BENCH_FRAMES and parses the last line
 * of its standard output. In the child, `Measure` sets up the engine, adds its frame steps, runs a
 * fixed number of frames and prints that line. Its figure is the difference between two readings
 * of the thread's allocation counter, divided by the frames between them.
 */
using System.Diagnostics;
using GameMain;
using GamePlatform.Assets;
using GamePlatform.Engine;
using GamePlatform.Framework;

// Bytes the frame loop allocates on the main thread per frame: the idle loading screen (progress window shown,
// nothing changing) beside the same loop over an empty scene, headless and in a window, each in a process of its
// own. Aim: 0 bytes per frame for both.
const int WarmUpFrames = 120;

// Checked before the option parser, which would reject `measure` as an unexpected argument.
if (args.Length == 3 && args[0] == "measure")
{
    return Measure(args[1] == "window", args[2] == "loading");
}

var commandLine = new BenchCommandLine { Note = "BENCH_PHASES=1 also prints each case's bytes per frame of each step on standard error." };
var framesOption = commandLine.WholeNumber("--frames", "N", 600, $"frames measured in each case, after {WarmUpFrames} of warm-up");
if (commandLine.Read(args) is { } exit)
{
    return exit;
}

var frames = framesOption.Value;
foreach (var host in new[] { "headless", "window" })
{
    var empty = RunChild(host, "empty", frames);
    var loading = RunChild(host, "loading", frames);
    Console.WriteLine($"{host,-8} idle loading screen {loading,8:0.0} B/frame   empty scene {empty,8:0.0} B/frame   difference {loading - empty,8:0.0} B/frame   ({frames} frames after {WarmUpFrames} warm-up)");
}

return 0;

static double RunChild(string host, string scene, int frames)
{
    var self = Environment.ProcessPath!;
    var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
    // Started as `dotnet some.dll`, the process path is dotnet itself, which needs the assembly as
    // its first argument; an executable of its own does not.
    if (Path.GetFileNameWithoutExtension(self) == "dotnet")
    {
        info.ArgumentList.Add(typeof(Program).Assembly.Location);
    }

    info.ArgumentList.Add("measure");
    info.ArgumentList.Add(host);
    info.ArgumentList.Add(scene);
    info.Environment["BENCH_FRAMES"] = frames.ToString(System.Globalization.CultureInfo.InvariantCulture);
    using var process = Process.Start(info)!;
    var output = process.StandardOutput.ReadToEnd().Trim();
    process.WaitForExit();
    // Only the last line is parsed, so anything printed before the figure does no harm.
    if (process.ExitCode != 0 || !double.TryParse(output.Split('\n')[^1], System.Globalization.CultureInfo.InvariantCulture, out var bytes))
    {
        throw new InvalidOperationException($"the {host} {scene} run failed: {output}");
    }

    return bytes;
}

static int Measure(bool inWindow, bool loadingScreen)
{
    var frames = int.Parse(Environment.GetEnvironmentVariable("BENCH_FRAMES") ?? "600", System.Globalization.CultureInfo.InvariantCulture);
    ConsoleLog.WriteToConsole = false;
    var data = Path.Combine(Path.GetTempPath(), "bench-frameloop-" + Environment.ProcessId);
    var options = BenchEngine.Options(data, "Frame loop benchmark");
    WindowHost? windowHost = null;
    HeadlessHost? headlessHost = null;
    // Exactly one of the two host variables is set here; the run below picks its branch by that.
    var engine = inWindow ? (windowHost = new WindowHost(options)).Engine : (headlessHost = new HeadlessHost(options)).Engine;

    // The framework's per-frame steps, as the app has them: asset update, procedures, timers.
    using var assets = new AssetManager(new AssetManagerOptions());
    var timers = new TimerModule();
    var procedures = new ProcedureModule();
    engine.AddFrameStep(FramePhase.AssetUpdate, assets.Update);
    engine.AddFrameStep(FramePhase.Procedure, () => procedures.Update((float)GameTime.DeltaTime, (float)GameTime.UnscaledDeltaTime));
    engine.AddFrameStep(FramePhase.Procedure, () => timers.Update((float)GameTime.DeltaTime, (float)GameTime.UnscaledDeltaTime));
    if (loadingScreen)
    {
        Modules.UI = new UIModule();
        UILoadMgr.Initialize();
        UILoadMgr.Show(UIDefine.UILoadUpdate, LoadText.Instance.Label_Load_Init);
    }

    long start = 0;
    long end = 0;
    // Both samples are taken at the same point of a frame, so whole frames lie between them. With
    // 600 frames they fall in frames 121 and 721, spanning 121 to 720. The counter is per thread,
    // so work on other threads is not counted.
    engine.AddFrameStep(FramePhase.Input, () =>
    {
        var frame = engine.Clock.FrameCount + 1;
        if (frame == WarmUpFrames + 1)
        {
            start = GC.GetAllocatedBytesForCurrentThread();
        }
        else if (frame == WarmUpFrames + frames + 1)
        {
            end = GC.GetAllocatedBytesForCurrentThread();
        }
    });

    // Indexed by the numeric value of the phase, which must stay below 10.
    var perPhase = new long[10];
    long last = 0;
    if (Environment.GetEnvironmentVariable("BENCH_PHASES") == "1")
    {
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            engine.AddFrameStep(phase, () =>
            {
                var now = GC.GetAllocatedBytesForCurrentThread();
                if (engine.Clock.FrameCount > WarmUpFrames)
                {
                    // Charges the phase with what was allocated since the previous probe ran:
                    // readings of 500 and then 740 add 240.
                    perPhase[(int)phase] += now - last;
                }
                // Read afresh, so that the probe's own allocations are charged to no phase. This
                // runs during warm-up too, giving the first counted probe a valid starting point.
                last = GC.GetAllocatedBytesForCurrentThread();
            });
        }
    }

    // The extra frame exists only to take the end sample; without it `end` would stay 0 and the
    // result would be negative.
    var total = WarmUpFrames + frames + 1;
    if (windowHost != null)
    {
        windowHost.Run(maxFrames: total);
    }
    else
    {
        headlessHost!.Run(total);
        headlessHost.Dispose();
    }

    try
    {
        // A directory that was never created raises DirectoryNotFoundException, which is an
        // IOException and so is ignored as well.
        Directory.Delete(data, recursive: true);
    }
    catch (IOException)
    {
    }

    if (Environment.GetEnvironmentVariable("BENCH_PHASES") == "1")
    {
        // Goes to standard error because the parent parses standard output. The division is whole:
        // 599 bytes over 600 frames shows as 0.
        Console.Error.WriteLine(string.Join(" ", perPhase.Select((b, i) => $"{i}:{b / frames}")));
    }

    // Must remain the last line on standard output, in the invariant culture `RunChild` parses
    // with; 1200 bytes over 600 frames prints 2.
    Console.WriteLine(((end - start) / (double)frames).ToString(System.Globalization.CultureInfo.InvariantCulture));
    return 0;
}
