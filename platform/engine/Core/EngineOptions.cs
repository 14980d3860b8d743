namespace GamePlatform.Engine;

/// <summary>How an engine is set up; hosts fill it from the command line.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder of the player's data and the log file; default a per-user folder.</summary>
    public string? DataPath { get; set; }

    /// <summary>Folder of the built-in resources; default "resources" beside the executable.</summary>
    public string? ResourcesPath { get; set; }

    /// <summary>Fixed reachability instead of the detected one (tests and demos of the offline roads).</summary>
    public InternetReachability? Reachability { get; set; }

    /// <summary>Name of the log file in the data folder; null or empty writes no log file.</summary>
    public string? LogFileName { get; set; } = "log.txt";

    /// <summary>Size of the headless screen and the window's first size.</summary>
    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    /// <summary>Window title.</summary>
    public string Title { get; set; } = "Game";

    /// <summary>
    /// Opens an address outside the application (already checked to be http or https); null uses the
    /// system's opener in a window and only logs headless.
    /// </summary>
    public Action<string>? UrlOpener { get; set; }

    /// <summary>Default data folder: the per-user application-data folder.</summary>
    public static string DefaultDataPath()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir))
        {
            baseDir = Path.Combine(Path.GetTempPath(), "game-launcher-" + Environment.UserName);
        }
        return Path.Combine(baseDir, "GameLauncher");
    }

    /// <summary>Default built-in resources folder.</summary>
    public static string DefaultResourcesPath() => Path.Combine(AppContext.BaseDirectory, "resources");
}
