using System.Globalization;

namespace GamePlatform.Framework;

/// <summary>
/// The process's one log: the framework's levelled logger, which the engine's console log and the asset manager
/// write through as well (it sits below them all for that). Safe from any thread; a line goes to every sink in
/// the order they were added. A sink that throws is skipped for that line and never breaks the caller.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [new ConsoleLogSink()];
    private static volatile LogLevel _minimumLevel = LogLevel.Debug;

    /// <summary>Lines below this level are dropped before any sink sees them.</summary>
    public static LogLevel MinimumLevel
    {
        get => _minimumLevel;
        set => _minimumLevel = value;
    }

    /// <summary>The sinks in use, in writing order.</summary>
    public static IReadOnlyList<ILogSink> Sinks => Volatile.Read(ref _sinks);

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    /// <summary>Removes <paramref name="sink"/>; true when it was in use.</summary>
    public static bool RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            var index = Array.IndexOf(_sinks, sink);
            if (index < 0)
            {
                return false;
            }

            var copy = new List<ILogSink>(_sinks);
            copy.RemoveAt(index);
            _sinks = [.. copy];
            return true;
        }
    }

    /// <summary>Removes every sink (lines are then dropped until one is added).</summary>
    public static void ClearSinks()
    {
        lock (Gate)
        {
            _sinks = [];
        }
    }

    public static void Debug(string? message) => Write(LogLevel.Debug, message, null);

    public static void Debug(string format, params object?[]? args) => Write(LogLevel.Debug, Format(format, args), null);

    public static void Debug(Exception exception) => WriteException(LogLevel.Debug, exception);

    public static void Info(string? message) => Write(LogLevel.Info, message, null);

    public static void Info(string format, params object?[]? args) => Write(LogLevel.Info, Format(format, args), null);

    public static void Info(Exception exception) => WriteException(LogLevel.Info, exception);

    public static void Warning(string? message) => Write(LogLevel.Warning, message, null);

    public static void Warning(string format, params object?[]? args) => Write(LogLevel.Warning, Format(format, args), null);

    public static void Warning(Exception exception) => WriteException(LogLevel.Warning, exception);

    public static void Error(string? message) => Write(LogLevel.Error, message, null);

    public static void Error(string format, params object?[]? args) => Write(LogLevel.Error, Format(format, args), null);

    public static void Error(Exception exception) => WriteException(LogLevel.Error, exception);

    public static void Fatal(string? message) => Write(LogLevel.Fatal, message, null);

    public static void Fatal(string format, params object?[]? args) => Write(LogLevel.Fatal, Format(format, args), null);

    public static void Fatal(Exception exception) => WriteException(LogLevel.Fatal, exception);

    /// <summary>Writes one line at <paramref name="level"/>.</summary>
    public static void Write(LogLevel level, string? message, Exception? exception)
        => Write(level, message, exception, LogSource.Framework);

    /// <summary>Writes one line at <paramref name="level"/> for the layer <paramref name="source"/>.</summary>
    public static void Write(LogLevel level, string? message, Exception? exception, LogSource source)
    {
        if (level < _minimumLevel)
        {
            return;
        }

        var record = new LogRecord(level, message ?? string.Empty, exception, DateTime.UtcNow, Environment.CurrentManagedThreadId) { Source = source };
        foreach (var sink in Volatile.Read(ref _sinks))
        {
            try
            {
                sink.Write(in record);
            }
            catch
            {
                // A broken sink must not break the code that logs, nor recurse into the logger.
            }
        }
    }

    // A log call must never fail its caller: a format that does not fit its arguments is logged as written.
    private static string Format(string format, object?[]? args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args ?? [null]);
        }
        catch (FormatException)
        {
            return format + " [" + string.Join(", ", (args ?? [null]).Select(a => a?.ToString() ?? "null")) + "]";
        }
    }

    private static void WriteException(LogLevel level, Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(level, exception.ToString(), exception);
    }
}
