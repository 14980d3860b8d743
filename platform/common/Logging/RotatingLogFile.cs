using System.Text;

namespace GamePlatform.Framework;

/// <summary>
/// A log file that appends UTF-8 lines, flushed as written so a crash keeps everything before it, and that
/// rotates once it reaches <see cref="MaxBytes"/>: "log.txt" becomes "log.txt.1", "log.txt.1" becomes
/// "log.txt.2" and so on, and the oldest beyond <see cref="KeptFiles"/> is deleted. Not thread-safe: its owner
/// holds a lock around it.
/// </summary>
public sealed class RotatingLogFile : IDisposable
{
    public const long DefaultMaxBytes = 4L * 1024 * 1024;
    public const int DefaultKeptFiles = 3;

    private static readonly UTF8Encoding Utf8 = new(false);

    private StreamWriter? _writer;
    private long _length;

    /// <summary>Opens (appending to) <paramref name="path"/>, creating its folder; throws as opening a file does.</summary>
    public RotatingLogFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        Open();
    }

    public string Path { get; }

    /// <summary>Size at which the file is rotated; zero or less never rotates.</summary>
    public long MaxBytes { get; set; } = DefaultMaxBytes;

    /// <summary>Rotated files kept beside the current one; zero keeps none.</summary>
    public int KeptFiles { get; set; } = DefaultKeptFiles;

    public void WriteLine(string line)
    {
        if (_writer is null)
        {
            return;
        }

        var bytes = Utf8.GetByteCount(line) + 1;
        if (MaxBytes > 0 && _length > 0 && _length + bytes > MaxBytes)
        {
            Rotate();
        }

        _writer?.WriteLine(line);
        _length += bytes;
    }

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }

    /// <summary>The path of the rotated file <paramref name="number"/> (1 is the newest).</summary>
    public static string RotatedPath(string path, int number) => path + "." + number;

    private void Open()
    {
        var directory = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _length = stream.Length;
        _writer = new StreamWriter(stream, Utf8) { AutoFlush = true, NewLine = "\n" };
    }

    private void Rotate()
    {
        _writer?.Dispose();
        _writer = null;
        try
        {
            // Each move replaces the file it lands on, so the oldest kept one goes first.
            var keep = Math.Max(0, KeptFiles);
            for (var number = keep - 1; number >= 1; number--)
            {
                var from = RotatedPath(Path, number);
                if (File.Exists(from))
                {
                    File.Move(from, RotatedPath(Path, number + 1), overwrite: true);
                }
            }

            if (keep > 0)
            {
                File.Move(Path, RotatedPath(Path, 1), overwrite: true);
            }
            else
            {
                File.Delete(Path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A file that cannot be moved is written on; the next line tries again.
        }

        try
        {
            Open();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The file is gone for good: the other sinks still have every line.
        }
    }
}
