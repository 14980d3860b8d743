using System.Diagnostics;
using System.Globalization;

// Start-up time in a window, each figure beside a bare Raylib-cs window that opens and draws one frame in the
// same run: process start to the first drawn loading frame, and to GameApp.Entrance of the sample logic on the
// offline road (built-in content). Rounds alternate between the two, so both see the same machine.
var commandLine = new BenchCommandLine { Note = "Starts its own xvfb-run when no display is set." };
var roundsOption = commandLine.WholeNumber("--rounds", "N", 5, "measured rounds of each, after one unmeasured");
if (commandLine.Read(args) is { } exit)
{
    return exit;
}

var rounds = roundsOption.Value;

if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    // One virtual display for the whole run, so that starting it is in no figure.
    var self = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
    foreach (var a in new[] { "-a", "-s", "-screen 0 1280x800x24", "dotnet", typeof(Program).Assembly.Location })
    {
        self.ArgumentList.Add(a);
    }

    foreach (var a in args)
    {
        self.ArgumentList.Add(a);
    }

    using var child = Process.Start(self) ?? throw new InvalidOperationException("cannot start xvfb-run");
    child.WaitForExit();
    return child.ExitCode;
}

var folder = AppContext.BaseDirectory;
var bare = new List<double>();
var firstFrame = new List<double>();
var entrance = new List<double>();
var work = Path.Combine(Path.GetTempPath(), "bench-startup-" + Environment.ProcessId);
try
{
    // One warm-up of each fills the disk cache; it is not counted.
    for (var round = 0; round <= rounds; round++)
    {
        var b = Run([Path.Combine(folder, "Bench.BareWindow.dll")], ["first frame drawn"]);
        var data = Path.Combine(work, "round-" + round);
        var a = Run([Path.Combine(folder, "game-launcher.dll"), "--data-dir", data, "--frames", "1200"], ["first frame drawn", "GameApp.Entrance:"]);
        if (round == 0)
        {
            continue;
        }

        bare.Add(b[0]);
        firstFrame.Add(a[0]);
        entrance.Add(a[1]);
        Console.WriteLine(FormattableString.Invariant($"round {round}: bare window {b[0]:0.000} s, first loading frame {a[0]:0.000} s, entrance {a[1]:0.000} s"));
    }
}
finally
{
    try
    {
        Directory.Delete(work, recursive: true);
    }
    catch (IOException)
    {
    }
}

var bareMedian = BenchStats.Median(bare);
Console.WriteLine();
Console.WriteLine(FormattableString.Invariant($"bare Raylib-cs window, one frame (reference): median {bareMedian:0.000} s"));
Console.WriteLine(FormattableString.Invariant($"first drawn loading frame: median {BenchStats.Median(firstFrame):0.000} s, ratio {BenchStats.Median(firstFrame) / bareMedian:0.00} (aim: at most 1.25)"));
// The offline road waits 5.7 s of game time by design (package initialisation 1 s, offline step 1 s,
// preload bar 1.2 s and its 2.5 s pause); the rest is the launcher's own work.
const double FixedWaits = 5.7;
Console.WriteLine(FormattableString.Invariant(
    $"GameApp.Entrance, offline road: median {BenchStats.Median(entrance):0.000} s, ratio {BenchStats.Median(entrance) / bareMedian:0.00}; beyond the road's {FixedWaits} s of fixed waits {BenchStats.Median(entrance) - FixedWaits:0.000} s, ratio {(BenchStats.Median(entrance) - FixedWaits) / bareMedian:0.00}"));
return 0;

// Seconds from the process start until each of the lines appears on its standard output; the process is then ended.
static double[] Run(string[] arguments, string[] lines)
{
    var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };

    foreach (var a in arguments)
    {
        start.ArgumentList.Add(a);
    }

    var times = new double[lines.Length];
    var next = 0;
    var clock = Stopwatch.StartNew();
    using var process = Process.Start(start) ?? throw new InvalidOperationException("cannot start " + arguments[0]);
    process.ErrorDataReceived += (_, _) => { };
    process.BeginErrorReadLine();
    while (next < lines.Length && process.StandardOutput.ReadLine() is { } line)
    {
        if (line.Contains(lines[next], StringComparison.Ordinal))
        {
            times[next++] = clock.Elapsed.TotalSeconds;
        }
    }

    if (!process.HasExited)
    {
        process.Kill(entireProcessTree: true);
    }

    process.WaitForExit();
    if (next < lines.Length)
    {
        throw new InvalidOperationException($"{Path.GetFileName(arguments[0])} ended without printing '{lines[next]}'");
    }

    return times;
}

