using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Unicode;

namespace GamePlatform.Assets;

/// <summary>
/// The compact binary manifest: one table per field, strings as UTF-8 in one block, hashes as bytes, files and
/// assets sorted by their UTF-8 bytes. Read with spans into the manifest's own tables; no object per entry.
/// <code>
/// header (32 bytes, little-endian):
///   0  magic 89 'G' 'M' 'F'      4  u16 format (2)     6  u16 0
///   8  i32 files   12 i32 assets   16 i32 tags   20 i32 tag references   24 i32 text bytes
///   28 u8 package length   29 u8 version length   30 u16 0
/// then, one after another:
///   u16 × files   file name lengths          i64 × files   file sizes        32 bytes × files   SHA-256
///   u16 × assets  address lengths            i32 × assets  file index        u8 × assets       kind (0 text, 1 binary)
///   u16 × assets  tag count                  u16 × tags    tag lengths       i32 × tag refs    tag index
///   text: package, version, file names, addresses, tags, back to back in UTF-8
/// </code>
/// Each asset's tags are the next tag-count entries of the tag references.
/// </summary>
internal static class BinaryManifest
{
    public const int Format = 2;
    private const int HeaderBytes = 32;
    private static ReadOnlySpan<byte> Magic => [0x89, (byte)'G', (byte)'M', (byte)'F'];

    public static bool IsBinary(ReadOnlySpan<byte> bytes) => bytes.StartsWith(Magic);

    public static byte[] Write(PackageManifest manifest)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        var files = manifest.FileCount;
        var assets = manifest.AssetCount;
        var tags = manifest.TagNames;
        var package = Encoding.UTF8.GetBytes(manifest.Package);
        var version = Encoding.UTF8.GetBytes(manifest.Version);
        long text = package.Length + version.Length;
        long tagRefs = 0;
        for (var i = 0; i < files + assets; i++)
        {
            text += manifest.Utf8(i).Length;
        }

        var tagBytes = new byte[tags.Count][];
        for (var t = 0; t < tags.Count; t++)
        {
            tagBytes[t] = Encoding.UTF8.GetBytes(tags[t]);
            if (tagBytes[t].Length > ushort.MaxValue)
            {
                throw new ContentFormatException($"Tag '{ContentNames.Printable(tags[t])}' is longer than {ushort.MaxValue} bytes; a manifest cannot hold it.");
            }

            text += tagBytes[t].Length;
        }

        for (var a = 0; a < assets; a++)
        {
            var count = manifest.AssetTagsAt(a).Length;
            if (count > ushort.MaxValue)
            {
                throw new ContentFormatException($"An asset has more than {ushort.MaxValue} tags; a manifest cannot hold them.");
            }

            tagRefs += count;
        }

        var total = HeaderBytes + (files * (2L + 8 + PackageManifest.HashBytes)) + (assets * (2L + 4 + 1 + 2)) + (tags.Count * 2L) + (tagRefs * 4) + text;
        ManifestCodec.CheckSize(total);

        var bytes = new byte[total];
        var span = bytes.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], Format);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], files);
        BinaryPrimitives.WriteInt32LittleEndian(span[12..], assets);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], tags.Count);
        BinaryPrimitives.WriteInt32LittleEndian(span[20..], (int)tagRefs);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], (int)text);
        span[28] = (byte)package.Length;
        span[29] = (byte)version.Length;

        var at = HeaderBytes;
        var textAt = (int)(total - text);
        void Text(ReadOnlySpan<byte> value)
        {
            value.CopyTo(bytes.AsSpan(textAt));
            textAt += value.Length;
        }

        Text(package);
        Text(version);
        for (var i = 0; i < files; i++, at += 2)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(span[at..], (ushort)manifest.Utf8(i).Length);
            Text(manifest.Utf8(i));
        }

        for (var i = 0; i < files; i++, at += 8)
        {
            BinaryPrimitives.WriteInt64LittleEndian(span[at..], manifest.SizeAt(i));
        }

        for (var i = 0; i < files; i++, at += PackageManifest.HashBytes)
        {
            manifest.HashAt(i).CopyTo(span[at..]);
        }

        for (var a = 0; a < assets; a++, at += 2)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(span[at..], (ushort)manifest.Utf8(files + a).Length);
            Text(manifest.Utf8(files + a));
        }

        for (var a = 0; a < assets; a++, at += 4)
        {
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], manifest.AssetFileAt(a));
        }

        for (var a = 0; a < assets; a++, at++)
        {
            span[at] = manifest.AssetKindAt(a);
        }

        for (var a = 0; a < assets; a++, at += 2)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(span[at..], (ushort)manifest.AssetTagsAt(a).Length);
        }

        for (var t = 0; t < tags.Count; t++, at += 2)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(span[at..], (ushort)tagBytes[t].Length);
            Text(tagBytes[t]);
        }

        for (var a = 0; a < assets; a++)
        {
            foreach (var t in manifest.AssetTagsAt(a))
            {
                BinaryPrimitives.WriteInt32LittleEndian(span[at..], t);
                at += 4;
            }
        }

        return bytes;
    }

    /// <summary>Reads and checks a binary manifest; any fault is a <see cref="ContentFormatException"/>.</summary>
    public static PackageManifest Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < HeaderBytes)
        {
            throw new ContentFormatException("The manifest ends too early.");
        }

        var format = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (format != Format)
        {
            throw new ContentFormatException($"The manifest has binary format {format}; this reader knows binary format {Format}.");
        }

        var files = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]);
        var assets = BinaryPrimitives.ReadInt32LittleEndian(bytes[12..]);
        var tagCount = BinaryPrimitives.ReadInt32LittleEndian(bytes[16..]);
        var tagRefCount = BinaryPrimitives.ReadInt32LittleEndian(bytes[20..]);
        var textBytes = BinaryPrimitives.ReadInt32LittleEndian(bytes[24..]);
        if (files < 0 || assets < 0 || tagCount < 0 || tagRefCount < 0 || textBytes < 0
            || BinaryPrimitives.ReadUInt16LittleEndian(bytes[6..]) != 0 || BinaryPrimitives.ReadUInt16LittleEndian(bytes[30..]) != 0)
        {
            throw new ContentFormatException("The manifest's header is damaged.");
        }

        var expected = HeaderBytes + (files * (2L + 8 + PackageManifest.HashBytes)) + (assets * (2L + 4 + 1 + 2)) + (tagCount * 2L) + (tagRefCount * 4L) + textBytes;
        if (expected > bytes.Length)
        {
            throw new ContentFormatException("The manifest ends too early.");
        }

        if (expected < bytes.Length)
        {
            throw new ContentFormatException("The manifest has data after its end.");
        }

        var at = HeaderBytes;
        var nameLengths = Take(bytes, ref at, files * 2);
        var sizeBytes = Take(bytes, ref at, files * 8);
        var hashBytes = Take(bytes, ref at, files * PackageManifest.HashBytes);
        var addressLengths = Take(bytes, ref at, assets * 2);
        var fileIndexes = Take(bytes, ref at, assets * 4);
        var kinds = Take(bytes, ref at, assets);
        var tagCounts = Take(bytes, ref at, assets * 2);
        var tagLengths = Take(bytes, ref at, tagCount * 2);
        var tagRefBytes = Take(bytes, ref at, tagRefCount * 4);
        var text = bytes[at..];
        var textAt = 0;

        var package = ContentNames.RequireSafeName(Encoding.UTF8.GetString(Next(text, ref textAt, bytes[28])), "Package name");
        var version = ContentNames.RequireSafeName(Encoding.UTF8.GetString(Next(text, ref textAt, bytes[29])), "Package version");
        var tableStart = textAt;

        var offsets = new int[files + assets + 1];
        var sizes = new long[files];
        long total = 0;
        var previous = ReadOnlySpan<byte>.Empty;
        for (var i = 0; i < files; i++)
        {
            offsets[i] = textAt - tableStart;
            var name = Next(text, ref textAt, BinaryPrimitives.ReadUInt16LittleEndian(nameLengths[(i * 2)..]));
            if (!ContentNames.IsSafeName(name))
            {
                throw new ContentFormatException($"File name '{ContentNames.Printable(Encoding.UTF8.GetString(name))}' is not a safe name.");
            }

            if (i > 0 && previous.SequenceCompareTo(name) >= 0)
            {
                throw new ContentFormatException(previous.SequenceEqual(name)
                    ? $"File '{Encoding.UTF8.GetString(name)}' is listed twice."
                    : $"File '{Encoding.UTF8.GetString(name)}' is out of order.");
            }

            var size = BinaryPrimitives.ReadInt64LittleEndian(sizeBytes[(i * 8)..]);
            if (size < 0)
            {
                throw new ContentFormatException($"File '{Encoding.UTF8.GetString(name)}' has a negative size.");
            }

            total = total > long.MaxValue - size
                ? throw new ContentFormatException("The manifest's file sizes add up past what a size can hold.")
                : total + size;
            previous = name;
        }

        var assetFiles = new int[assets];
        var assetKinds = kinds.ToArray();
        var tagStarts = new int[assets + 1];
        var refs = 0;
        previous = ReadOnlySpan<byte>.Empty;
        for (var a = 0; a < assets; a++)
        {
            offsets[files + a] = textAt - tableStart;
            var address = Next(text, ref textAt, BinaryPrimitives.ReadUInt16LittleEndian(addressLengths[(a * 2)..]));
            CheckAddress(address);
            if (a > 0 && previous.SequenceCompareTo(address) >= 0)
            {
                throw new ContentFormatException(previous.SequenceEqual(address)
                    ? $"Asset address '{Encoding.UTF8.GetString(address)}' is listed twice."
                    : $"Asset '{Encoding.UTF8.GetString(address)}' is out of order.");
            }

            var file = BinaryPrimitives.ReadInt32LittleEndian(fileIndexes[(a * 4)..]);
            if ((uint)file >= (uint)files)
            {
                throw new ContentFormatException($"Asset '{Encoding.UTF8.GetString(address)}' names file {file}, which the manifest does not list.");
            }

            if (assetKinds[a] > 1)
            {
                throw new ContentFormatException($"Asset '{Encoding.UTF8.GetString(address)}' has the unknown kind {assetKinds[a]}.");
            }

            assetFiles[a] = file;
            tagStarts[a] = refs;
            refs += BinaryPrimitives.ReadUInt16LittleEndian(tagCounts[(a * 2)..]);
            previous = address;
        }

        offsets[^1] = textAt - tableStart;
        tagStarts[assets] = refs;
        if (refs != tagRefCount)
        {
            throw new ContentFormatException("The manifest's tag counts do not match its tag references.");
        }

        var table = text[tableStart..textAt].ToArray();
        var tags = new string[tagCount];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var t = 0; t < tagCount; t++)
        {
            var tag = Next(text, ref textAt, BinaryPrimitives.ReadUInt16LittleEndian(tagLengths[(t * 2)..]));
            if (tag.IsEmpty || !Utf8.IsValid(tag))
            {
                throw new ContentFormatException("A tag is empty or not UTF-8.");
            }

            tags[t] = Encoding.UTF8.GetString(tag);
            if (!seen.Add(tags[t]))
            {
                throw new ContentFormatException($"Tag '{ContentNames.Printable(tags[t])}' is listed twice.");
            }
        }

        if (textAt != text.Length)
        {
            throw new ContentFormatException("The manifest's text is longer than its entries.");
        }

        var tagRefs = new int[tagRefCount];
        for (var r = 0; r < tagRefs.Length; r++)
        {
            tagRefs[r] = BinaryPrimitives.ReadInt32LittleEndian(tagRefBytes[(r * 4)..]);
            if ((uint)tagRefs[r] >= (uint)tagCount)
            {
                throw new ContentFormatException($"An asset names tag {tagRefs[r]}, which the manifest does not list.");
            }
        }

        return new PackageManifest(package, version, table, offsets, files, sizes.Length == 0 ? sizes : ReadSizes(sizeBytes, sizes), hashBytes.ToArray(), assetFiles, assetKinds, tagStarts, tagRefs, tags, total);
    }

    private static ReadOnlySpan<byte> Take(ReadOnlySpan<byte> bytes, scoped ref int at, int length)
    {
        var part = bytes.Slice(at, length);
        at += length;
        return part;
    }

    private static ReadOnlySpan<byte> Next(ReadOnlySpan<byte> text, scoped ref int textAt, int length)
    {
        if (length > text.Length - textAt)
        {
            throw new ContentFormatException("The manifest's lengths pass the end of its text.");
        }

        var part = text.Slice(textAt, length);
        textAt += length;
        return part;
    }

    private static long[] ReadSizes(ReadOnlySpan<byte> bytes, long[] sizes)
    {
        if (BitConverter.IsLittleEndian)
        {
            MemoryMarshal.Cast<byte, long>(bytes).CopyTo(sizes);
        }
        else
        {
            for (var i = 0; i < sizes.Length; i++)
            {
                sizes[i] = BinaryPrimitives.ReadInt64LittleEndian(bytes[(i * 8)..]);
            }
        }

        return sizes;
    }

    // As the manifest's own rule: not empty, UTF-8, at most 1024 UTF-16 characters, no control characters.
    private static void CheckAddress(ReadOnlySpan<byte> address)
    {
        // Most addresses are ASCII: one byte per character, and the control characters are two ranges.
        if (System.Text.Ascii.IsValid(address))
        {
            if (address.IsEmpty || address.Length > PackageManifest.MaxAddressLength || address.IndexOfAnyInRange((byte)0, (byte)31) >= 0 || address.IndexOf((byte)127) >= 0)
            {
                throw new ContentFormatException($"Asset address '{ContentNames.Printable(Encoding.UTF8.GetString(address))}' is empty, too long, not UTF-8 or holds control characters.");
            }

            return;
        }

        var chars = 0;
        var rest = address;
        var valid = !address.IsEmpty;
        while (valid && !rest.IsEmpty)
        {
            if (System.Text.Rune.DecodeFromUtf8(rest, out var rune, out var used) != System.Buffers.OperationStatus.Done || System.Text.Rune.IsControl(rune))
            {
                valid = false;
                break;
            }

            chars += rune.Utf16SequenceLength;
            rest = rest[used..];
        }

        if (!valid || chars > PackageManifest.MaxAddressLength)
        {
            throw new ContentFormatException($"Asset address '{ContentNames.Printable(Encoding.UTF8.GetString(address))}' is empty, too long, not UTF-8 or holds control characters.");
        }
    }
}
