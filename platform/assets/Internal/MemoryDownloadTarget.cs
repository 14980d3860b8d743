/*
 * Holds one file in an array allocated at full size up front, with a separate count of the leading
 * bytes that are valid.
 */
using System.Security.Cryptography;

namespace GamePlatform.Assets;

/// <summary>Collects a file in memory (web mode keeps no sandbox).</summary>
internal sealed class MemoryDownloadTarget : IDownloadTarget
{
    private readonly byte[] _buffer;
    private long _length;

    public MemoryDownloadTarget(long size)
    {
        if (size > Array.MaxLength)
        {
            throw new ContentDownloadException($"A file of {size} bytes is too large to load into memory.", retryable: false);
        }

        _buffer = new byte[size];
    }

    public long Length => _length;

    /// <summary>
    /// Hands out the array itself, at full size whatever Length says.
    /// </summary>
    public byte[] Bytes => _buffer;

    public void Reset() => _length = 0;

    public void Write(ReadOnlySpan<byte> data, long position)
    {
        data.CopyTo(_buffer.AsSpan((int)position));
        // Set from the position, not added up: 100 bytes written at 400 make it 500.
        _length = position + data.Length;
    }

    public void HashExisting(IncrementalHash hash) => hash.AppendData(_buffer, 0, (int)_length);
}
