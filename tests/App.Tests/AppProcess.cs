using System.Diagnostics;

namespace App.Tests;

/// <summary>Runs the built app as its own process with a bounded wait; the process is killed when it overstays.</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static string AppPath => Path.Combine(AppContext.BaseDirectory, "game-launcher.dll");

    /// <summary>Runs the app; with <paramref name="virtualDisplay"/> under xvfb-run when no display is set.</summary>
    public static Result Run(IEnumerable<string> args, bool virtualDisplay = false, int timeoutSeconds = 120)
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
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x800x24", "dotnet" })
            {
                start.ArgumentList.Add(a);
            }
        }
        else
        {
            start.FileName = "dotnet";
        }
        start.ArgumentList.Add(AppPath);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the app did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"the app ran longer than {timeoutSeconds} s; stderr: {error.Result}");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }
}
