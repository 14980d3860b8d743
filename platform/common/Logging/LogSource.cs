namespace GamePlatform.Framework;

/// <summary>Which entry point a line came through; the one log carries the lines of both.</summary>
public enum LogSource
{
    /// <summary>The framework's levelled log (<see cref="Log"/>): shown behind its level tag.</summary>
    Framework = 0,

    /// <summary>The engine's console log, the asset manager and the bridges: shown as written.</summary>
    Engine = 1,
}
