using System.Diagnostics;
using System.Globalization;

// Process start to the first drawn frame: the launcher's window (offline road, built-in content) beside a bare
// Raylib-cs window that opens, clears and shows one frame. Both print "first frame drawn" once that frame is
// shown; the time runs from starting the process to reading that line. Runs alternate, medians compared.
var commandLine = new BenchCommandLine();
var runsOption = commandLine.WholeNumber("--runs", "N", 7, "measured runs of each, after one unmeasured");
var appOption = commandLine.Path("--app", "DLL", "the build output, no ReadyToRun", "the launcher to start, e.g. /tmp/bench-launcher/game-launcher.dll", mustExist: true);
if (commandLine.Read(args) is { } exit)
{
    return exit;
}

var runs = runsOption.Value;
var app = appOption.Value ?? BenchProcess.FindBuildOutput("App", "game-launcher.dll");
Console.WriteLine("launcher: " + app);
var bare = BenchProcess.FindBuildOutput("Bench.BareWindow", "Bench.BareWindow.dll");
var data = Path.Combine(Path.GetTempPath(), "bench-first-frame-" + Environment.ProcessId);
var appTimes = new List<double>();
var bareTimes = new List<double>();
// One run of each first, not counted: it brings both into the page cache.
Time(bare, []);
Time(app, ["--frames", "2", "--data-dir", data]);
for (var run = 1; run <= runs; run++)
{
    var b = Time(bare, []);
    var a = Time(app, ["--frames", "2", "--data-dir", data]);
    bareTimes.Add(b);
    appTimes.Add(a);
    Console.WriteLine($"run {run}: launcher {a * 1000,6:0} ms   bare window {b * 1000,6:0} ms   ratio {a / b:0.00}");
}
var appMedian = BenchStats.Median(appTimes);
var bareMedian = BenchStats.Median(bareTimes);
Console.WriteLine($"median    launcher {appMedian * 1000,6:0} ms   bare window {bareMedian * 1000,6:0} ms   ratio (launcher / bare) {appMedian / bareMedian:0.00}   (aim: 1.25 or less)");
try
{
    Directory.Delete(data, recursive: true);
}
catch (IOException)
{
}
return 0;

static double Time(string dll, string[] arguments)
{
    var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    info.ArgumentList.Add(dll);
    foreach (var argument in arguments)
    {
        info.ArgumentList.Add(argument);
    }
    var clock = Stopwatch.StartNew();
    using var process = Process.Start(info)!;
    process.ErrorDataReceived += (_, _) => { };
    process.BeginErrorReadLine();
    double? seconds = null;
    while (process.StandardOutput.ReadLine() is { } line)
    {
        if (seconds == null && line.StartsWith("first frame drawn", StringComparison.Ordinal))
        {
            seconds = clock.Elapsed.TotalSeconds;
        }
    }
    if (!process.WaitForExit(60_000))
    {
        process.Kill();
    }
    return seconds ?? throw new InvalidOperationException($"{Path.GetFileName(dll)} drew no frame (exit code {process.ExitCode}; is a display set?)");
}

