using System.Diagnostics;

namespace App.Tests;

/// <summary>Runs the built app as its own process with a bounded wait; the process is killed when it overstays.</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static string AppPath => Path.Combine(AppContext.BaseDirectory, "game-launcher.dll");

    /// <summary>Runs the app; with <paramref name="virtualDisplay"/> under xvfb-run when no display is set.</summary>
    public static Result Run(IEnumerable<string> args, bool virtualDisplay = false, int timeoutSeconds = 120) =>
        Run(args, virtualDisplay, timeoutSeconds, until: null);

    /// <summary>Runs the app from <paramref name="appFolder"/>, a folder holding it (see <see cref="LinkApp"/>).</summary>
    public static Result RunFrom(string appFolder, IEnumerable<string> args, bool virtualDisplay = false) =>
        Run(args, virtualDisplay, timeoutSeconds: 120, until: null, appPath: Path.Combine(appFolder, Path.GetFileName(AppPath)));

    /// <summary>
    /// Fills <paramref name="folder"/> with the app, so that a run from there writes what it keeps beside itself
    /// into that folder alone: its own files copied (the host follows a link to the app to its target's folder),
    /// links to the rest.
    /// </summary>
    public static void LinkApp(string folder)
    {
        Directory.CreateDirectory(folder);
        var own = Path.GetFileNameWithoutExtension(AppPath) + ".";
        foreach (var entry in Directory.EnumerateFileSystemEntries(AppContext.BaseDirectory))
        {
            var name = Path.GetFileName(entry);
            if (name.Contains(".jitprofile", StringComparison.Ordinal))
            {
                continue;
            }
            if (name.StartsWith(own, StringComparison.Ordinal))
            {
                File.Copy(entry, Path.Combine(folder, name));
            }
            else
            {
                File.CreateSymbolicLink(Path.Combine(folder, name), entry);
            }
        }
    }

    /// <summary>Runs the app with these environment variables set, or removed where the value is null.</summary>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment, int timeoutSeconds = 120) =>
        Run(args, virtualDisplay: false, timeoutSeconds, until: null, environment);

    /// <summary>
    /// Runs the app until its log file in <paramref name="dataDir"/> holds <paramref name="logLine"/>, then ends
    /// it; the app's own end counts as well. A run that never writes the line fails on the timeout.
    /// </summary>
    public static Result RunUntilLogged(IEnumerable<string> args, string dataDir, string logLine, bool virtualDisplay = false, int timeoutSeconds = 120) =>
        Run(["--data-dir", dataDir, .. args], virtualDisplay, timeoutSeconds, until: () => LogHas(dataDir, logLine));

    public static string ReadLog(string dataDir)
    {
        using var stream = new FileStream(Path.Combine(dataDir, "log.txt"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    private static bool LogHas(string dataDir, string line)
    {
        try
        {
            return ReadLog(dataDir).Contains(line, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static Result Run(IEnumerable<string> args, bool virtualDisplay, int timeoutSeconds, Func<bool>? until, IReadOnlyDictionary<string, string?>? environment = null, string? appPath = null)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        var wrap = virtualDisplay && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (wrap)
        {
            start.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x800x24 -noreset", "dotnet" })
            {
                start.ArgumentList.Add(a);
            }
        }
        else
        {
            start.FileName = "dotnet";
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            start.Environment[name] = value;
        }
        start.ArgumentList.Add(appPath ?? AppPath);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the app did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (until is not null && !process.HasExited && DateTime.UtcNow < deadline)
        {
            if (until())
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                return new Result(0, output.Result, error.Result);
            }

            process.WaitForExit(TimeSpan.FromMilliseconds(100));
        }

        if (!process.WaitForExit(deadline - DateTime.UtcNow is { Ticks: > 0 } left ? left : TimeSpan.Zero))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"the app ran longer than {timeoutSeconds} s; stderr: {error.Result}");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }
}
