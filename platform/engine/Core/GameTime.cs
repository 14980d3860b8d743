namespace GamePlatform.Engine;

/// <summary>
/// Time of the running engine, taken at the start of each frame (zero when no engine runs).
/// </summary>
public static class GameTime
{
    private static FrameClock? Clock => EngineCore.Current?.Clock;

    /// <summary>Scaled seconds of the current frame.</summary>
    public static double DeltaTime => Clock?.DeltaTime ?? 0;

    /// <summary>Real seconds of the current frame.</summary>
    public static double UnscaledDeltaTime => Clock?.UnscaledDeltaTime ?? 0;

    /// <summary>Scaled seconds since start.</summary>
    public static double Time => Clock?.Time ?? 0;

    /// <summary>Real seconds since start.</summary>
    public static double RealTimeSinceStartup => Clock?.UnscaledTime ?? 0;

    /// <summary>Frames run so far.</summary>
    public static long FrameCount => Clock?.FrameCount ?? 0;

    /// <summary>Multiplier of game time (0 holds game-time delays, 2 runs them twice as fast).</summary>
    public static double TimeScale
    {
        get => Clock?.TimeScale ?? 1.0;
        set
        {
            var clock = Clock ?? throw new InvalidOperationException("no engine is running");
            clock.TimeScale = value;
        }
    }
}
