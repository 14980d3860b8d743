using System.Diagnostics;
using System.Runtime.InteropServices;

namespace GamePlatform.Engine;

/// <summary>Application services of the running engine: quit, open a URL, reachability, data path, platform.</summary>
public static class AppServices
{
    private static EngineCore Engine => EngineCore.Current ?? throw new InvalidOperationException("no engine is running");

    /// <summary>Ends the frame loop after the current frame; shutdown runs then.</summary>
    public static void Quit() => EngineCore.Current?.RequestQuit();

    /// <summary>True once quitting has been asked for.</summary>
    public static bool IsQuitting => EngineCore.Current?.IsQuitRequested ?? false;

    /// <summary>
    /// Opens an http or https address outside the application. Any other address (a file, a command, a
    /// custom scheme) is logged and not opened. Returns whether it was handed on.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            ConsoleLog.LogWarning("OpenURL refused (only http and https addresses are opened): " + (url ?? "<none>"));
            return false;
        }
        var engine = EngineCore.Current;
        var opener = engine?.Options.UrlOpener;
        try
        {
            if (opener is not null)
            {
                opener(uri.AbsoluteUri);
            }
            else if (engine is { IsHeadless: false })
            {
                OpenWithSystem(uri.AbsoluteUri);
            }
            else
            {
                ConsoleLog.Log("OpenURL (headless, not opened): " + uri.AbsoluteUri);
            }
            return true;
        }
        catch (Exception ex)
        {
            ConsoleLog.LogException(ex, "OpenURL " + uri.AbsoluteUri);
            return false;
        }
    }

    /// <summary>Whether <paramref name="url"/> is an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
        {
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }
        uri = parsed;
        return true;
    }

    /// <summary>Reachability now: the fixed value of the options, or detected from the network interfaces.</summary>
    public static InternetReachability InternetReachability
        => EngineCore.Current?.Options.Reachability ?? NetworkReachability.Detect();

    /// <summary>The data folder (player settings, content sandbox, log file).</summary>
    public static string PersistentDataPath => Engine.DataPath;

    /// <summary>Folder of the built-in resources.</summary>
    public static string ResourcesPath => Engine.Resources.RootPath;

    /// <summary>"Windows", "Linux", "OSX" or "Unknown".</summary>
    public static string Platform
    {
        get
        {
            if (OperatingSystem.IsWindows())
            {
                return "Windows";
            }
            if (OperatingSystem.IsLinux())
            {
                return "Linux";
            }
            if (OperatingSystem.IsMacOS())
            {
                return "OSX";
            }
            return "Unknown";
        }
    }

    /// <summary>True when the running engine has no window.</summary>
    public static bool IsHeadless => EngineCore.Current?.IsHeadless ?? true;

    private static void OpenWithSystem(string url)
    {
        // The address goes as one argument, never through a shell.
        ProcessStartInfo start;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
        {
            start = new ProcessStartInfo(url) { UseShellExecute = true };
        }
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
        }
        using var process = Process.Start(start);
    }
}
