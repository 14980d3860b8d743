using GamePlatform.Common;
using System.Globalization;
using System.Text;

namespace GamePlatform.Engine;

/// <summary>
/// The engine's console log and error log. Safe from any thread: info lines go to standard output, warnings
/// and errors to standard error, and every line to the log file in the data folder while one is open.
/// </summary>
public static class ConsoleLog
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static string? _filePath;

    /// <summary>Raised for every line, on the thread that logged it (tests capture exact lines here).</summary>
    public static event Action<LogEntry>? MessageLogged;

    /// <summary>When false, nothing is written to the process console (the log file and listeners still get it).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Path of the open log file, or null.</summary>
    public static string? FilePath
    {
        get { lock (Gate) { return _filePath; } }
    }

    public static void Log(string message) => Write(LogKind.Info, message);

    public static void LogWarning(string message) => Write(LogKind.Warning, message);

    public static void LogError(string message) => Write(LogKind.Error, message);

    /// <summary>Logs an exception with its stack, optionally after a short context text.</summary>
    public static void LogException(Exception exception, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var text = string.IsNullOrEmpty(context) ? exception.ToString() : context + ": " + exception;
        Write(LogKind.Exception, text);
    }

    /// <summary>Starts writing to <paramref name="path"/> (appending); a previous file is closed.</summary>
    public static void OpenFile(string path)
    {
        // Appending to a pipe would wait for a reader for ever.
        if (DataFile.Problem(path) is { } notAFile)
        {
            throw new IOException(notAFile);
        }

        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        lock (Gate)
        {
            _file?.Dispose();
            _file = writer;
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

    private static void Write(LogKind kind, string? message)
    {
        message ??= string.Empty;
        var entry = new LogEntry(kind, message, DateTime.UtcNow, Environment.CurrentManagedThreadId);
        lock (Gate)
        {
            if (WriteToConsole)
            {
                try
                {
                    var target = kind == LogKind.Info ? Console.Out : Console.Error;
                    target.WriteLine(message);
                }
                catch (IOException)
                {
                    // A closed console must not take the game down.
                }
            }
            if (_file is not null)
            {
                try
                {
                    _file.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{entry.TimeUtc:yyyy-MM-dd HH:mm:ss.fff} [{KindTag(kind)}] {message}"));
                }
                catch (IOException)
                {
                    // Disk full or file gone: keep running, the console still has the line.
                }
            }
        }
        var handlers = MessageLogged;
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

    private static string KindTag(LogKind kind) => kind switch
    {
        LogKind.Info => "info",
        LogKind.Warning => "warning",
        LogKind.Error => "error",
        _ => "exception",
    };
}
