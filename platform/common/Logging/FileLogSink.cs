using System.Globalization;
using System.Text;

namespace GamePlatform.Framework;

/// <summary>
/// Appends framework lines to a UTF-8 file, one line per record (time, level, text), flushed as written so a
/// crash keeps everything logged before it. Safe from any thread.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private StreamWriter? _writer;

    public FileLogSink(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        var directory = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(in LogRecord record)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{record.TimeUtc:yyyy-MM-dd HH:mm:ss.fff} [{ConsoleLogSink.LevelTag(record.Level)}] {record.Text}");
        lock (_gate)
        {
            if (_writer is null)
            {
                return;
            }

            try
            {
                _writer.WriteLine(line);
            }
            catch (IOException)
            {
                // Disk full or file gone: the other sinks still have the line.
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
