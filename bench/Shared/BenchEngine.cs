using GamePlatform.Engine;

/// <summary>The engine set-up of the window benchmarks: the app's own resources, no log file, a 1280×720 window.</summary>
internal static class BenchEngine
{
    public static EngineOptions Options(string dataPath, string title) => new()
    {
        DataPath = dataPath,
        ResourcesPath = Path.Combine(AppContext.BaseDirectory, "resources"),
        LogFileName = null,
        ScreenWidth = 1280,
        ScreenHeight = 720,
        Title = title,
    };
}
