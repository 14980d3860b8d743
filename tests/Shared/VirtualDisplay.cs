using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tests.Fixtures;

/// <summary>
/// Makes sure a display is there for a window test: the one set in DISPLAY, else an Xvfb server started for the
/// test and stopped when disposed.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _server;
    private readonly string? _previous;

    private VirtualDisplay(Process? server, string? previous = null)
    {
        _server = server;
        _previous = previous;
    }

    public static VirtualDisplay Ensure()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !OperatingSystem.IsLinux())
        {
            return new VirtualDisplay(null);
        }
        return Start(null);
    }

    /// <summary>
    /// A display of the test's own, even when one is set: for tests that move the pointer, so that windows of
    /// other test runs on a shared display cannot take their clicks. The display set before comes back on dispose.
    /// </summary>
    public static VirtualDisplay Private()
    {
        if (!OperatingSystem.IsLinux())
        {
            return new VirtualDisplay(null);
        }
        return Start(Environment.GetEnvironmentVariable("DISPLAY"));
    }

    private static VirtualDisplay Start(string? previous)
    {
        // A display number of this server's own, away from the low numbers that other test runs' servers take and
        // give back: a server that is stopping may still hold its socket name while a new one takes its number.
        // No reset when the last window closes, so the next test's window never meets a server starting over.
        for (var attempt = 0; ; attempt++)
        {
            var number = Random.Shared.Next(200, 30000);
            var start = new ProcessStartInfo("Xvfb")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var arg in new[] { ":" + number, "-displayfd", "1", "-noreset", "-screen", "0", "1280x800x24", "-nolisten", "tcp" })
            {
                start.ArgumentList.Add(arg);
            }
            var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start (install xvfb, or run under xvfb-run)");
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            // Xvfb writes the number once it is ready; a number already taken ends it without a line.
            var line = server.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(line.Result, out var ready) && ready == number)
            {
                return Started(server, number, previous);
            }
            Stop(server);
            if (attempt == 10)
            {
                throw new InvalidOperationException("Xvfb did not come up");
            }
        }
    }

    private static VirtualDisplay Started(Process server, int number, string? previous)
    {
        // The native window library reads the process environment, which Environment.SetEnvironmentVariable does not change.
        Environment.SetEnvironmentVariable("DISPLAY", ":" + number);
        _ = SetEnv("DISPLAY", ":" + number, 1);
        return new VirtualDisplay(server, previous);
    }

    public void Dispose()
    {
        if (_server is null)
        {
            return;
        }
        Environment.SetEnvironmentVariable("DISPLAY", _previous);
        _ = _previous is null ? UnsetEnv("DISPLAY") : SetEnv("DISPLAY", _previous, 1);
        Stop(_server);
    }

    private static void Stop(Process server)
    {
        try
        {
            // A polite stop lets the server remove its socket and lock files.
            if (!server.HasExited && (Kill(server.Id, 15) != 0 || !server.WaitForExit(5000)))
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
        finally
        {
            server.Dispose();
        }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
