using System.Text;

namespace GamePlatform.Common;

/// <summary>
/// Whole-file writes that readers see as the old bytes or the new ones, never a mix: the bytes go to a
/// temporary file beside the target, which is then renamed over it (same folder, so same volume).
/// </summary>
public static class AtomicFile
{
    /// <summary>Ends the name of every temporary file made here, so a cleaner can tell leftovers apart.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/>, creating its folder. With
    /// <paramref name="durable"/> the bytes reach the disk before the rename, so they survive a power cut and
    /// not only a killed process. On failure the target is as it was and no temporary file is left.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool durable)
    {
        var temp = TempPathFor(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: durable);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte-order mark.</summary>
    public static void WriteText(string path, string text, bool durable)
        => Write(path, new UTF8Encoding(false).GetBytes(text), durable);

    /// <summary>
    /// A fresh temporary name beside <paramref name="path"/> (whose folder is created), for a file written
    /// elsewhere and put in place with <see cref="MoveIntoPlace"/>.
    /// </summary>
    public static string TempPathFor(string path)
    {
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(directory);
        return Path.Combine(directory, Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..8] + TempSuffix);
    }

    /// <summary>Renames a finished file over <paramref name="path"/>, creating its folder.</summary>
    public static void MoveIntoPlace(string finishedPath, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.Move(finishedPath, path, overwrite: true);
    }

    /// <summary>Deletes a file if it can; a file in use or already gone is left to a later clean-up.</summary>
    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
