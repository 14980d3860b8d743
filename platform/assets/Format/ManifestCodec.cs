/*
 * Converts a PackageManifest to bytes and back; the JSON side is done here token by token, the
 * binary side is handed to BinaryManifest. Both JSON results, the byte array and the fingerprint,
 * come from WriteJson and differ in the stream it fills: BoundedStream collects bytes up to the
 * size limit, HashingStream feeds them to SHA-256. Read checks the size, picks the form, and for
 * JSON runs Parse, which calls ReadFiles and ReadAssets, and through the latter ReadTags. These
 * share one Utf8JsonReader by ref: each list method starts with the reader on the opening bracket
 * and returns with it on the closing one. No state outlives a call.
 */
using System.Text;
using System.Text.Json;

namespace GamePlatform.Assets;

/// <summary>
/// Reads and writes manifests, in JSON or in the compact binary form (see <see cref="BinaryManifest"/>); the
/// reader tells them apart by their first bytes. The written bytes depend only on the manifest (fixed key order,
/// sorted lists, no whitespace), so the same content always gives the same bytes, hash and signature. A manifest
/// the reader would refuse is never written.
/// </summary>
public static class ManifestCodec
{
    /// <summary>
    /// Both kind strings are stored in written manifests and compared exactly on reading, so
    /// changing one makes existing manifests that use it unreadable.
    /// </summary>
    public const string KindText = "text";
    public const string KindBinary = "binary";

    /// <summary>Manifests larger than this are refused before they are parsed.</summary>
    public const long MaxManifestBytes = 256L * 1024 * 1024;

    /// <summary>
    /// The constant patterns compare case-sensitively and null matches neither, so "Text" and null
    /// both give false. ReadAssets and PackageDescription share this test, which keeps the kinds a
    /// description may give equal to those a JSON manifest may hold.
    /// </summary>
    public static bool IsKnownKind(string? kind) => kind is KindText or KindBinary;

    /// <summary>The manifest in the compact binary form.</summary>
    /// <exception cref="ContentFormatException">It would be larger than the reader takes.</exception>
    public static byte[] WriteBinary(PackageManifest manifest) => BinaryManifest.Write(manifest);

    /// <summary>The manifest in <paramref name="format"/>.</summary>
    public static byte[] Write(PackageManifest manifest, ManifestFormat format)
        => format == ManifestFormat.Binary ? WriteBinary(manifest) : Write(manifest);

    /// <summary>Refuses a manifest of <paramref name="length"/> bytes when the reader would (the one limit for both).</summary>
    public static void CheckSize(long length)
    {
        // The limit itself still passes: 268435456 bytes are accepted, 268435457 are refused.
        if (length > MaxManifestBytes)
        {
            throw new ContentFormatException($"The manifest is larger than {MaxManifestBytes} bytes ({length} bytes); the reader refuses it. Split the content into packages or give fewer assets.");
        }
    }

    /// <summary>The manifest as JSON.</summary>
    /// <exception cref="ContentFormatException">It would be larger than the reader takes.</exception>
    public static byte[] Write(PackageManifest manifest)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        // The sum is only a guess at the starting capacity, to save regrowing: 10 files and 1000
        // assets give 64 + 1200 + 140000 = 141264 bytes. The long factors keep the products from
        // overflowing, and the cap at MaxManifestBytes makes the cast to int fit. Longer output
        // just grows the stream.
        using var stream = new BoundedStream((int)Math.Min(MaxManifestBytes, 64 + manifest.Files.Count * 120L + manifest.Assets.Count * 140L));
        WriteJson(manifest, stream);
        return stream.ToArray();
    }

    /// <summary>The SHA-256 (lowercase hex) of the manifest's JSON form, whatever its size: a fingerprint of the content.</summary>
    public static string JsonSha256(PackageManifest manifest)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        // Runs the same WriteJson as Write, so for a manifest within the limit the result equals
        // the SHA-256 of the bytes Write returns. There is no size check on this path, and the
        // JSON is not gathered into a result array.
        using var sha = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        using (var stream = new HashingStream(sha))
        {
            WriteJson(manifest, stream);
        }

        // Must come after WriteJson has returned, because the writer hands over its last bytes
        // when it is disposed there. Disposing HashingStream leaves the hash object open, so it
        // can still be read here.
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }

    /// <summary>
    /// The call order below is the byte format: moving a key, adding one or changing the writer's
    /// options or escaping changes the hash of every manifest, and a signature over the earlier
    /// bytes no longer fits. Files, assets and tags go out in the order the manifest lists them;
    /// nothing is sorted here.
    /// </summary>
    private static void WriteJson(PackageManifest manifest, Stream stream)
    {
        // The writer buffers its output, so this using block has to end before a caller takes the
        // stream's content. With validation left on, a badly nested write throws instead of
        // producing broken JSON.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false, SkipValidation = false }))
        {
            writer.WriteStartObject();
            // Comes from the constant, not from the manifest. Being first, it lets Parse refuse
            // another format before it builds the lists.
            writer.WriteNumber("format", PackageManifest.CurrentFormat);
            writer.WriteString("package", manifest.Package);
            writer.WriteString("version", manifest.Version);
            writer.WriteStartArray("files");
            foreach (var file in manifest.Files)
            {
                writer.WriteStartObject();
                writer.WriteString("name", file.Name);
                writer.WriteNumber("size", file.Size);
                writer.WriteString("hash", file.Hash);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteStartArray("assets");
            foreach (var asset in manifest.Assets)
            {
                writer.WriteStartObject();
                writer.WriteString("address", asset.Address);
                writer.WriteString("kind", asset.Kind);
                writer.WriteStartArray("tags");
                foreach (var tag in asset.Tags)
                {
                    writer.WriteStringValue(tag);
                }

                writer.WriteEndArray();
                writer.WriteString("file", asset.FileName);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }
    }

    /// <summary>
    /// A write-only sink: bytes go straight into the hash and are not kept, so Flush has nothing to
    /// do and the members for reading, seeking and length throw. The caller owns the hash object.
    /// </summary>
    private sealed class HashingStream(System.Security.Cryptography.IncrementalHash sha) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => sha.AppendData(buffer, offset, count);

        public override void Write(ReadOnlySpan<byte> buffer) => sha.AppendData(buffer);
    }

    // Refuses to grow past the reader's limit, so an oversized manifest fails before it is all in memory.
    private sealed class BoundedStream(int capacity) : MemoryStream(Math.Max(0, capacity))
    {
        /// <summary>
        /// Tests the length the stream would have after the append, before a byte is stored. This
        /// works because the stream is only appended to, so Length is also the write position. Both
        /// Write overloads carry the check, so neither way in avoids it.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            CheckSize(Length + buffer.Length);
            base.Write(buffer);
        }

        public override void Write(byte[] buffer, int offset, int count)
        {
            CheckSize(Length + count);
            base.Write(buffer, offset, count);
        }
    }

    /// <summary>Parses and checks a manifest; any fault is a <see cref="ContentFormatException"/>.</summary>
    public static PackageManifest Read(ReadOnlySpan<byte> bytes)
    {
        // Done before the form is known, so one limit holds for binary and JSON alike.
        CheckSize(bytes.Length);
        if (BinaryManifest.IsBinary(bytes))
        {
            // Stands outside the try block, so exceptions from the binary reader go to the caller
            // unchanged.
            return BinaryManifest.Read(bytes);
        }

        try
        {
            return Parse(bytes);
        }
        catch (JsonException ex)
        {
            throw new ContentFormatException($"The manifest is not valid JSON: {ex.Message}", ex);
        }
        catch (InvalidOperationException ex)
        {
            // Utf8JsonReader throws this for a value of the wrong type (a string where a number belongs).
            throw new ContentFormatException($"The manifest holds a value of the wrong type: {ex.Message}", ex);
        }
        catch (FormatException ex)
        {
            // GetInt32 and GetInt64 throw this for a number that is no integer or does not fit,
            // such as a size of 1.5.
            throw new ContentFormatException($"The manifest holds a malformed value: {ex.Message}", ex);
        }
    }

    private static PackageManifest Parse(ReadOnlySpan<byte> bytes)
    {
        // The manifest's own nesting is four deep: root object, assets array, asset object, tags
        // array. A limit of 8 leaves room for unknown keys with nested values, while deeper input
        // raises a JsonException that Read wraps.
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 8 });
        Expect(ref reader, JsonTokenType.StartObject, "the manifest");
        int? format = null;
        string? package = null;
        string? version = null;
        List<ManifestFile>? files = null;
        List<AssetInfo>? assets = null;

        // Each round starts on a key, moves to its value and must end on that value's last token,
        // or the next round reads the wrong thing. Keys may come in any order, and when one is
        // repeated the last value wins.
        while (Next(ref reader) != JsonTokenType.EndObject)
        {
            var key = PropertyName(ref reader);
            Next(ref reader);
            switch (key)
            {
                case "format":
                    format = reader.GetInt32();
                    if (format != PackageManifest.CurrentFormat)
                    {
                        throw new ContentFormatException($"The manifest has format {format}; this reader knows format {PackageManifest.CurrentFormat}.");
                    }

                    break;
                case "package":
                    package = RequireString(ref reader, "package");
                    break;
                case "version":
                    version = RequireString(ref reader, "version");
                    break;
                case "files":
                    files = ReadFiles(ref reader);
                    break;
                case "assets":
                    assets = ReadAssets(ref reader);
                    break;
                default:
                    // Unknown keys are ignored, so a manifest with extra keys still loads. Skip
                    // jumps to the end of an object or array and stays put on a plain value, which
                    // keeps the loop in step.
                    reader.Skip();
                    break;
            }
        }

        // Anything after the closing brace but whitespace makes the reader throw.
        if (reader.Read())
        {
            throw new ContentFormatException("The manifest has data after its end.");
        }

        // Only absence counts: an empty files or assets array gives an empty list and passes.
        if (format == null || package == null || version == null || files == null || assets == null)
        {
            throw new ContentFormatException("The manifest lacks one of format, package, version, files or assets.");
        }

        return new PackageManifest(package, version, files, assets, keepObjects: false);
    }

    /// <summary>
    /// The reader must already stand on the value of "files"; on return it stands on the closing
    /// bracket, where the loop in Parse expects it.
    /// </summary>
    private static List<ManifestFile> ReadFiles(ref Utf8JsonReader reader)
    {
        Expect(ref reader, JsonTokenType.StartArray, "files", current: true);
        var files = new List<ManifestFile>();
        while (Next(ref reader) != JsonTokenType.EndArray)
        {
            Expect(ref reader, JsonTokenType.StartObject, "a file entry", current: true);
            string? name = null;
            string? hash = null;
            long? size = null;
            while (Next(ref reader) != JsonTokenType.EndObject)
            {
                var key = PropertyName(ref reader);
                Next(ref reader);
                switch (key)
                {
                    case "name":
                        name = RequireString(ref reader, "file name");
                        break;
                    case "size":
                        size = reader.GetInt64();
                        break;
                    case "hash":
                        hash = RequireString(ref reader, "file hash");
                        break;
                    default:
                        reader.Skip();
                        break;
                }
            }

            if (name == null || hash == null || size == null)
            {
                // Completed entries are counted, so the number is zero-based: a fault in the third
                // entry is reported as entry 2.
                throw new ContentFormatException($"File entry {files.Count} lacks name, size or hash.");
            }

            files.Add(new ManifestFile(name, size.Value, hash));
        }

        return files;
    }

    private static List<AssetInfo> ReadAssets(ref Utf8JsonReader reader)
    {
        Expect(ref reader, JsonTokenType.StartArray, "assets", current: true);
        var assets = new List<AssetInfo>();
        // One cache serves all assets of this parse, so equal tags on different assets end up as
        // the same string object.
        var tagCache = new Dictionary<string, string>(StringComparer.Ordinal);
        while (Next(ref reader) != JsonTokenType.EndArray)
        {
            Expect(ref reader, JsonTokenType.StartObject, "an asset entry", current: true);
            string? address = null;
            string? kind = null;
            string? file = null;
            string[]? tags = null;
            while (Next(ref reader) != JsonTokenType.EndObject)
            {
                var key = PropertyName(ref reader);
                Next(ref reader);
                switch (key)
                {
                    case "address":
                        address = RequireString(ref reader, "asset address");
                        break;
                    case "kind":
                        kind = RequireString(ref reader, "asset kind");
                        break;
                    case "file":
                        file = RequireString(ref reader, "asset file");
                        break;
                    case "tags":
                        tags = ReadTags(ref reader, tagCache);
                        break;
                    default:
                        reader.Skip();
                        break;
                }
            }

            if (address == null || kind == null || file == null)
            {
                throw new ContentFormatException($"Asset entry {assets.Count} lacks address, kind or file.");
            }

            // Checked once the whole object is read, so the message can name the address even when
            // "kind" comes before it.
            if (!IsKnownKind(kind))
            {
                throw new ContentFormatException($"Asset '{address}' has the unknown kind '{ContentNames.Printable(kind)}'.");
            }

            // Tags are the one optional key; an asset without them gets an empty array, just like
            // one with "tags": [].
            assets.Add(new AssetInfo(address, kind, tags ?? Array.Empty<string>(), file));
        }

        return assets;
    }

    private static string[] ReadTags(ref Utf8JsonReader reader, Dictionary<string, string> cache)
    {
        Expect(ref reader, JsonTokenType.StartArray, "tags", current: true);
        // The list is made at the first tag, so an empty array costs no allocation. Order and
        // repeats within one asset are kept as read.
        List<string>? tags = null;
        while (Next(ref reader) != JsonTokenType.EndArray)
        {
            var tag = RequireString(ref reader, "tag");
            if (tag.Length == 0)
            {
                throw new ContentFormatException("A tag is empty.");
            }

            // Tags repeat over thousands of assets; keep one string per distinct tag.
            if (!cache.TryGetValue(tag, out var shared))
            {
                cache[tag] = shared = tag;
            }

            (tags ??= new List<string>(2)).Add(shared);
        }

        return tags?.ToArray() ?? Array.Empty<string>();
    }

    private static JsonTokenType Next(ref Utf8JsonReader reader)
    {
        // Turns the end of input into an exception. If false were passed over, the reader would
        // stay on its last token and the loops waiting for a closing token would never end.
        if (!reader.Read())
        {
            throw new ContentFormatException("The manifest ends too early.");
        }

        return reader.TokenType;
    }

    /// <summary>
    /// By default this advances first, as Parse needs for the very first token. Callers that have
    /// already moved onto the value pass current: true; without it the opening token would be
    /// skipped.
    /// </summary>
    private static void Expect(ref Utf8JsonReader reader, JsonTokenType type, string what, bool current = false)
    {
        if (!current)
        {
            Next(ref reader);
        }

        if (reader.TokenType != type)
        {
            throw new ContentFormatException($"In the manifest, {what} should be {Describe(type)} but is {Describe(reader.TokenType)}.");
        }
    }

    private static string PropertyName(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.PropertyName)
        {
            throw new ContentFormatException($"In the manifest, a key was expected but {Describe(reader.TokenType)} was found.");
        }

        return reader.GetString()!;
    }

    /// <summary>
    /// Refuses JSON null along with other types, so the result is never null; an empty string is
    /// let through and is left to the caller.
    /// </summary>
    private static string RequireString(ref Utf8JsonReader reader, string what)
    {
        if (reader.TokenType != JsonTokenType.String)
        {
            throw new ContentFormatException($"In the manifest, the {what} should be a string but is {Describe(reader.TokenType)}.");
        }

        return reader.GetString()!;
    }

    private static string Describe(JsonTokenType type) => type switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => type.ToString(),
    };

    /// <summary>
    /// Invalid byte sequences do not throw here; they become the replacement character U+FFFD.
    /// </summary>
    internal static string Utf8(ReadOnlySpan<byte> bytes) => Encoding.UTF8.GetString(bytes);
}
