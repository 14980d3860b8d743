using System.Security.Cryptography;

namespace GamePlatform.Assets;

/// <summary>Where the bytes of one file go while they arrive: a temporary file in the sandbox, or memory.</summary>
internal interface IDownloadTarget
{
    /// <summary>Bytes already held from an earlier attempt (or an earlier run), the offset to resume from.</summary>
    long Length { get; }

    void Reset();

    void Write(ReadOnlySpan<byte> data, long position);

    /// <summary>Feeds the bytes already held into <paramref name="hash"/>.</summary>
    void HashExisting(IncrementalHash hash);
}
