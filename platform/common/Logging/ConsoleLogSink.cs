namespace GamePlatform.Framework;

/// <summary>
/// Writes lines to the process console: Debug and Info to standard output, Warning and above to standard
/// error. A framework line is shown behind its level tag, so that a console reader can tell Debug from Info; an
/// engine line is shown as written.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private static readonly object Gate = new();
    private static volatile bool _enabled = true;

    /// <summary>When false, nothing reaches the process console (the other sinks still get every line).</summary>
    public static bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    public void Write(in LogRecord record)
    {
        if (!_enabled)
        {
            return;
        }

        var line = DisplayText(record);
        lock (Gate)
        {
            try
            {
                (record.Level <= LogLevel.Info ? Console.Out : Console.Error).WriteLine(line);
            }
            catch (IOException)
            {
                // A closed console must not take the game down.
            }
        }
    }

    /// <summary>The line as a reader sees it: a framework line behind its level tag, an engine line as written.</summary>
    public static string DisplayText(in LogRecord record)
        => record.Source == LogSource.Framework ? "[" + LevelTag(record.Level) + "] " + record.Text : record.Text;

    public static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Debug => "Debug",
        LogLevel.Info => "Info",
        LogLevel.Warning => "Warning",
        LogLevel.Error => "Error",
        LogLevel.Fatal => "Fatal",
        _ => level.ToString(),
    };
}
