namespace GamePlatform.Framework;

/// <summary>Severity of a framework log line, from least to most severe.</summary>
public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
    Fatal = 4,
}
