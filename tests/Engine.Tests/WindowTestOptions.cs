using GamePlatform.Engine;

namespace Engine.Tests;

/// <summary>A window host's options for a test: its data under <c>root</c>, the app's fonts, no log file.</summary>
internal static class WindowTestOptions
{
    public static EngineOptions For(string root, int width, int height, string title) => new()
    {
        DataPath = Path.Combine(root, "data"),
        ResourcesPath = Path.Combine(AppContext.BaseDirectory, "resources"),
        LogFileName = null,
        ScreenWidth = width,
        ScreenHeight = height,
        Title = title,
    };
}
