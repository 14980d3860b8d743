using GamePlatform.Common;
using System.Buffers;
using System.Security.Cryptography;
using Microsoft.Win32.SafeHandles;

namespace GamePlatform.Assets;

/// <summary>
/// A file's bytes in the sandbox's temporary folder. It survives a failed attempt and a killed process, so the
/// next attempt resumes where this one stopped; only <see cref="CommitTo"/> puts it where it counts.
/// </summary>
internal sealed class TempFileDownloadTarget : IDownloadTarget, IDisposable
{
    private readonly string _path;
    private SafeFileHandle? _handle;
    private long _length;

    public TempFileDownloadTarget(string path)
    {
        _path = path;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Exclusive: a second writer (another copy of the app on the same sandbox) fails instead of mixing bytes.
            _handle = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            _length = RandomAccess.GetLength(_handle);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _handle?.Dispose();
            throw new ContentDownloadException($"cannot open '{path}' for writing: {ex.Message}", retryable: false);
        }
    }

    public long Length => _length;

    public void Reset()
    {
        Guard(() => RandomAccess.SetLength(Handle, 0));
        _length = 0;
    }

    public void Write(ReadOnlySpan<byte> data, long position)
    {
        try
        {
            RandomAccess.Write(Handle, data, position);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentDownloadException($"cannot write '{_path}': {ex.Message}", retryable: false);
        }

        _length = position + data.Length;
    }

    public void HashExisting(IncrementalHash hash)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(1 << 17);
        try
        {
            long position = 0;
            while (position < _length)
            {
                var read = RandomAccess.Read(Handle, buffer.AsSpan(0, (int)Math.Min(buffer.Length, _length - position)), position);
                if (read == 0)
                {
                    throw new ContentDownloadException($"'{_path}' became shorter while it was read.");
                }

                hash.AppendData(buffer, 0, read);
                position += read;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Closes the file and renames it to <paramref name="finalPath"/> (same volume, so atomic).</summary>
    public void CommitTo(string finalPath)
    {
        Dispose();
        Guard(() => AtomicFile.MoveIntoPlace(_path, finalPath));
    }

    /// <summary>Throws the file away (its bytes failed their check).</summary>
    public void Discard()
    {
        Dispose();
        AtomicFile.TryDelete(_path);
    }

    public void Dispose()
    {
        _handle?.Dispose();
        _handle = null;
    }

    private SafeFileHandle Handle => _handle ?? throw new ObjectDisposedException(_path);

    private void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentDownloadException($"cannot update '{_path}': {ex.Message}", retryable: false);
        }
    }
}
