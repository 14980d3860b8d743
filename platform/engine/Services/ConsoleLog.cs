using System.Globalization;
using System.Text;
using GamePlatform.Common;
using GamePlatform.Framework;

namespace GamePlatform.Engine;

/// <summary>
/// The engine's console log and error log, written through the process's one log (<see cref="Log"/>): info
/// lines go to standard output, warnings and errors to standard error, and every line of the log (the
/// framework's too) to the log file in the data folder while one is open and to <see cref="MessageLogged"/>.
/// Safe from any thread.
/// </summary>
public static class ConsoleLog
{
    private static readonly object Gate = new();
    private static readonly EngineSink Sink = new();
    private static RotatingLogFile? _file;
    private static string? _filePath;
    private static long _maxFileBytes = RotatingLogFile.DefaultMaxBytes;
    private static int _keptFiles = RotatingLogFile.DefaultKeptFiles;
    private static Action<LogEntry>? _messageLogged;

    static ConsoleLog()
    {
        EnsureSink();
    }

    /// <summary>Raised for every line, on the thread that logged it (tests capture exact lines here).</summary>
    public static event Action<LogEntry>? MessageLogged
    {
        add
        {
            EnsureSink();
            lock (Gate)
            {
                _messageLogged += value;
            }
        }
        remove
        {
            lock (Gate)
            {
                _messageLogged -= value;
            }
        }
    }

    /// <summary>When false, nothing is written to the process console (the log file and listeners still get it).</summary>
    public static bool WriteToConsole
    {
        get => ConsoleLogSink.Enabled;
        set => ConsoleLogSink.Enabled = value;
    }

    /// <summary>Path of the open log file, or null.</summary>
    public static string? FilePath
    {
        get { lock (Gate) { return _filePath; } }
    }

    public static void Log(string message) => Write(LogLevel.Info, message, null);

    public static void LogWarning(string message) => Write(LogLevel.Warning, message, null);

    public static void LogError(string message) => Write(LogLevel.Error, message, null);

    /// <summary>Logs an exception with its stack, optionally after a short context text.</summary>
    public static void LogException(Exception exception, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var text = string.IsNullOrEmpty(context) ? exception.ToString() : context + ": " + exception;
        Write(LogLevel.Error, text, exception);
    }

    /// <summary>
    /// The log file rotates when it reaches <paramref name="maxBytes"/>, keeping <paramref name="keptFiles"/>
    /// earlier ones ("log.txt.1" the newest); applies to the open file and to files opened later.
    /// </summary>
    public static void SetRotation(long maxBytes, int keptFiles)
    {
        lock (Gate)
        {
            _maxFileBytes = maxBytes;
            _keptFiles = keptFiles;
            if (_file is not null)
            {
                _file.MaxBytes = maxBytes;
                _file.KeptFiles = keptFiles;
            }
        }
    }

    /// <summary>Starts writing to <paramref name="path"/> (appending); a previous file is closed.</summary>
    public static void OpenFile(string path)
    {
        // Appending to a pipe would wait for a reader for ever.
        if (DataFile.Problem(path) is { } notAFile)
        {
            throw new IOException(notAFile);
        }

        var file = new RotatingLogFile(path);
        EnsureSink();
        lock (Gate)
        {
            _file?.Dispose();
            file.MaxBytes = _maxFileBytes;
            file.KeptFiles = _keptFiles;
            _file = file;
            _filePath = path;
        }
    }

    /// <summary>Stops writing to the log file.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            _filePath = null;
        }
    }

    // The file and the listeners are the engine's sink of the one log; a caller that cleared the log's sinks
    // and put its own back gets it again as soon as it opens a file or listens.
    private static void EnsureSink()
    {
        if (!GamePlatform.Framework.Log.Sinks.Contains(Sink))
        {
            GamePlatform.Framework.Log.AddSink(Sink);
        }
    }

    private static void Write(LogLevel level, string? message, Exception? exception)
        => GamePlatform.Framework.Log.Write(level, message, exception, LogSource.Engine);

    private static LogKind KindOf(in LogRecord record) => record.Level switch
    {
        <= LogLevel.Info => LogKind.Info,
        LogLevel.Warning => LogKind.Warning,
        _ => record.Source == LogSource.Engine && record.Exception is not null ? LogKind.Exception : LogKind.Error,
    };

    private static string KindTag(LogKind kind) => kind switch
    {
        LogKind.Info => "info",
        LogKind.Warning => "warning",
        LogKind.Error => "error",
        _ => "exception",
    };

    /// <summary>The engine's part of the one log: the log file and the listeners.</summary>
    private sealed class EngineSink : ILogSink
    {
        public void Write(in LogRecord record)
        {
            var entry = new LogEntry(KindOf(record), ConsoleLogSink.DisplayText(record), record.TimeUtc, record.ThreadId);
            lock (Gate)
            {
                if (_file is not null)
                {
                    try
                    {
                        _file.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"{entry.TimeUtc:yyyy-MM-dd HH:mm:ss.fff} [{KindTag(entry.Kind)}] {entry.Text}"));
                    }
                    catch (IOException)
                    {
                        // Disk full or file gone: keep running, the console still has the line.
                    }
                }
            }
            var handlers = Volatile.Read(ref _messageLogged);
            if (handlers is null)
            {
                return;
            }
            foreach (Action<LogEntry> handler in handlers.GetInvocationList())
            {
                try
                {
                    handler(entry);
                }
                catch
                {
                    // A failing listener must not break logging or recurse into it.
                }
            }
        }
    }
}
