namespace GamePlatform.Engine;

/// <summary>Kind of a console-log line.</summary>
public enum LogKind
{
    Info = 0,
    Warning = 1,
    Error = 2,
    /// <summary>An exception with its stack, caught by the engine or logged by code.</summary>
    Exception = 3,
}
