using GamePlatform.JavaBridge;
using GamePlatform.JavaDesktop.Android;

namespace GamePlatform.JavaDesktop;

/// <summary>The engine's own Java class: it holds the activity the game runs in.</summary>
[JavaName("launcher.engine.EngineHost")]
public static class EngineJavaHost
{
    /// <summary>The current activity, set when the desktop Java side is installed.</summary>
    public static Activity? activity;
}
