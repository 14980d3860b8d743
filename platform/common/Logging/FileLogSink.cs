using System.Globalization;

namespace GamePlatform.Framework;

/// <summary>
/// Appends framework lines to a UTF-8 file, one line per record (time, level, text), flushed as written so a
/// crash keeps everything logged before it. Safe from any thread.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly RotatingLogFile _file;

    public FileLogSink(string path)
    {
        _file = new RotatingLogFile(path);
    }

    public string Path => _file.Path;

    /// <summary>The file rotates at this size (see <see cref="RotatingLogFile"/>).</summary>
    public long MaxBytes
    {
        get { lock (_gate) { return _file.MaxBytes; } }
        set { lock (_gate) { _file.MaxBytes = value; } }
    }

    public int KeptFiles
    {
        get { lock (_gate) { return _file.KeptFiles; } }
        set { lock (_gate) { _file.KeptFiles = value; } }
    }

    public void Write(in LogRecord record)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{record.TimeUtc:yyyy-MM-dd HH:mm:ss.fff} [{ConsoleLogSink.LevelTag(record.Level)}] {record.Text}");
        lock (_gate)
        {
            try
            {
                _file.WriteLine(line);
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
            _file.Dispose();
        }
    }
}
