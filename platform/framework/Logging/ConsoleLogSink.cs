using GamePlatform.Engine;

namespace GamePlatform.Framework;

/// <summary>
/// Writes framework lines to the engine's console log: Debug and Info as info lines, Warning as warnings, Error
/// and Fatal as errors, each behind its level tag so that a console reader can tell Debug from Info.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogRecord record)
    {
        var line = "[" + LevelTag(record.Level) + "] " + record.Text;
        switch (record.Level)
        {
            case LogLevel.Debug:
            case LogLevel.Info:
                ConsoleLog.Log(line);
                break;
            case LogLevel.Warning:
                ConsoleLog.LogWarning(line);
                break;
            default:
                ConsoleLog.LogError(line);
                break;
        }
    }

    internal static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Debug => "Debug",
        LogLevel.Info => "Info",
        LogLevel.Warning => "Warning",
        LogLevel.Error => "Error",
        LogLevel.Fatal => "Fatal",
        _ => level.ToString(),
    };
}
