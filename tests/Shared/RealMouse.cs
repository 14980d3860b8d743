using System.Diagnostics;
using System.Globalization;

namespace Tests.Fixtures;

/// <summary>
/// Clicks with the X server's own pointer (xdotool), so a click travels the whole way a player's does: X
/// server, window, the engine's input step. Pressing and releasing are separate, so a test can let frames pass
/// between them: a slow frame must not see both at once.
/// </summary>
internal sealed class RealMouse
{
    private readonly string _window;

    private RealMouse(string window)
    {
        _window = window;
    }

    /// <summary>The window titled <paramref name="title"/> (waits for it to be mapped).</summary>
    public static RealMouse Find(string title)
    {
        var output = Run(["search", "--sync", "--onlyvisible", "--name", "^" + title + "$"]);
        var window = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault()
            ?? throw new InvalidOperationException("no window titled " + title);
        return new RealMouse(window);
    }

    /// <summary>Moves the pointer to window pixel (<paramref name="x"/>, <paramref name="y"/>) and presses the left button.</summary>
    public void Press(float x, float y) => Run(
    [
        "mousemove", "--window", _window, ((int)x).ToString(CultureInfo.InvariantCulture), ((int)y).ToString(CultureInfo.InvariantCulture),
        "mousedown", "1",
    ]);

    public void Release() => Run(["mouseup", "1"]);

    private static string Run(string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start (install xdotool)");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var text = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(15_000))
        {
            process.Kill();
            throw new InvalidOperationException("xdotool " + string.Join(' ', args) + " did not end");
        }

        process.Dispose();
        return text;
    }
}
