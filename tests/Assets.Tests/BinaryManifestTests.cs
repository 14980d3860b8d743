/*
 * Tests the manifest codec from three sides: round trips between the binary and JSON forms,
 * refusal of damaged binary data, and the size limit shared by builder and reader. The round-trip
 * test compares both forms field by field and then byte by byte. The damage test writes a small
 * valid manifest, changes one detail at a computed offset and expects a ContentFormatException
 * that names the reason. Only the size test touches the disk, through the temp folder.
 */
using System.Buffers.Binary;
using System.Text;
using GamePlatform.ContentTool;

namespace GamePlatform.Assets.Tests;

/// <summary>The compact binary manifest: what it keeps, what its reader refuses, and the one size limit.</summary>
public sealed class BinaryManifestTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Gives a valid-looking file hash of 64 lowercase hex digits; the same seed gives the same
    /// hash, so expected values can be computed again.
    /// </summary>
    private static string Hash(int seed) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(BitConverter.GetBytes(seed)));

    // Addresses that sort differently by UTF-16 units and by code points ("\uE000" against an emoji) included.
    private static PackageManifest Sample() => new(
        "DefaultPackage",
        "v3",
        [new ManifestFile("b.bin", 20, Hash(2)), new ManifestFile("a.json", 10, Hash(1)), new ManifestFile("c.dll", 0, Hash(3))],
        [
            new AssetInfo("Config/游戏.json", ManifestCodec.KindText, ["PRELOAD", "UI"], "a.json"),
            new AssetInfo("Logic.dll", ManifestCodec.KindBinary, [], "c.dll"),
            new AssetInfo("x\uE000", ManifestCodec.KindBinary, ["UI"], "b.bin"),
            new AssetInfo("x\U0001F600", ManifestCodec.KindText, ["PRELOAD"], "b.bin"),
        ]);

    [Fact]
    public void A_binary_manifest_reads_back_as_the_same_manifest_as_its_json()
    {
        var manifest = Sample();
        var binary = ManifestCodec.WriteBinary(manifest);
        var json = ManifestCodec.Write(manifest);
        Assert.True(binary.Length < json.Length);

        // Both forms go through the same Read, which tells them apart by their content, and must
        // pass the same checks.
        foreach (var read in new[] { ManifestCodec.Read(binary), ManifestCodec.Read(json) })
        {
            Assert.Equal(("DefaultPackage", "v3", 30L), (read.Package, read.Version, read.TotalBytes));
            // Sample lists the files as b, a, c, but they come back sorted by name. The total of
            // 30 above is 20 + 10 + 0.
            Assert.Equal(["a.json:10:" + Hash(1), "b.bin:20:" + Hash(2), "c.dll:0:" + Hash(3)], read.Files.Select(f => $"{f.Name}:{f.Size}:{f.Hash}"));
            // The expected order is by code point: U+E000 comes before U+1F600. By UTF-16 units
            // the emoji would come first, as its leading surrogate 0xD83D is below 0xE000.
            Assert.Equal(
                ["Config/游戏.json text PRELOAD,UI a.json", "Logic.dll binary  c.dll", "x\uE000 binary UI b.bin", "x\U0001F600 text PRELOAD b.bin"],
                read.Assets.Select(a => $"{a.Address} {a.Kind} {string.Join(',', a.Tags)} {a.FileName}"));
            Assert.True(read.TryGetFile("b.bin", out var file) && file.Size == 20);
            // The index counts in sorted order, so c.dll is 2.
            Assert.True(read.TryGetFileIndex("c.dll", out var index) && index == 2);
            Assert.False(read.ContainsFile("d.bin"));
            Assert.True(read.TryGetAsset("x\U0001F600", out var asset) && asset.FileName == "b.bin");
            Assert.True(read.TryGetAsset("Config/游戏.json", out _));
            // "Config" is only the start of an address; lookups need the whole address.
            Assert.False(read.TryGetAsset("Config", out _));
            Assert.Equal(["Config/游戏.json", "x\U0001F600"], read.GetAssetsByTag("PRELOAD").Select(a => a.Address));
            Assert.Empty(read.GetAssetsByTag("none"));
        }

        // Writing is deterministic and a read manifest writes the same bytes again.
        Assert.Equal(binary, ManifestCodec.WriteBinary(ManifestCodec.Read(json)));
        // Each form is written from a manifest read from the other one, so anything lost or
        // reordered by either reader would change the bytes.
        Assert.Equal(json, ManifestCodec.Write(ManifestCodec.Read(binary)));
    }

    /// <summary>
    /// The first value selects the case in the switch of the test below, the second is a piece of
    /// the message the reader must give.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "cut", "ends too early" },
        { "longer", "data after its end" },
        { "format", "binary format 3" },
        { "unsafe name", "is not a safe name" },
        { "twice", "is listed twice" },
        { "order", "is out of order" },
        { "kind", "unknown kind 7" },
        { "file index", "names file 9" },
        { "tag index", "names tag 5" },
        { "header", "header is damaged" },
        { "control", "control characters" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_binary_manifest_is_refused_with_the_reason(string damage, string reason)
    {
        // Kept tiny so the offsets below can be worked out by hand: two files, two assets and a
        // single tag, used by the first asset only.
        var manifest = new PackageManifest(
            "P",
            "v",
            [new ManifestFile("a.bin", 1, Hash(1)), new ManifestFile("b.bin", 2, Hash(2))],
            [new AssetInfo("one", ManifestCodec.KindText, ["T"], "a.bin"), new AssetInfo("two", ManifestCodec.KindText, [], "b.bin")]);
        var bytes = ManifestCodec.WriteBinary(manifest);
        // Sections after the 32-byte header: 2 files (2 + 8 + 32 bytes each), then 2 assets (2 + 4 + 1 + 2 each).
        const int assetFiles = 32 + (2 * 42) + (2 * 2);
        // assetFiles is 32 + 84 + 4 = 120, where the two 4-byte file indexes start; the kind bytes
        // follow at 128.
        const int kinds = assetFiles + (2 * 4);
        // Steps over the two kind bytes, two 2-byte entries and 2 more bytes, which gives 136, the
        // first asset's tag index.
        const int tagRefs = kinds + 2 + (2 * 2) + 2;
        // Overwrites the first match in place. The replacement must have the same length as the
        // text it replaces, or the stored lengths and later offsets would no longer fit.
        void Text(string from, string to) => Encoding.ASCII.GetBytes(to).CopyTo(bytes, bytes.AsSpan().IndexOf(Encoding.ASCII.GetBytes(from)));
        switch (damage)
        {
            case "cut": bytes = bytes[..^1]; break;
            case "longer": bytes = [.. bytes, 0]; break;
            case "format": bytes[4] = 3; break;
            case "unsafe name": Text("a.bin", "a/bin"); break;
            case "twice": Text("b.bin", "a.bin"); break;
            // Turns the names into c.bin, b.bin, which breaks the ascending order without making a
            // duplicate.
            case "order": Text("a.bin", "c.bin"); break;
            // Changes the kind of the second asset only.
            case "kind": bytes[kinds + 1] = 7; break;
            // The manifest has files 0 and 1, so 9 points past the list. The tag case works alike:
            // only tag 0 exists and 5 is written.
            case "file index": BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(assetFiles), 9); break;
            case "tag index": BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(tagRefs), 5); break;
            case "header": bytes[6] = 1; break;
            case "control": Text("two", "t\u0001o"); break;
        }

        var error = Assert.Throws<ContentFormatException>(() => ManifestCodec.Read(bytes));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_builder_refuses_a_manifest_past_the_size_the_reader_takes_and_publishes_nothing()
    {
        // 270 assets sharing one tag of a million letters: a JSON manifest of about 270 MB, past the 256 MB limit.
        var source = _temp.Sub("source");
        // Three digits give f000.txt to f269.txt, all matched by the f*.txt pattern below, so each
        // file becomes an asset carrying the tag.
        for (var i = 0; i < 270; i++)
        {
            File.WriteAllText(Path.Combine(source, $"f{i:D3}.txt"), i.ToString());
        }

        var tag = new string('x', 1_000_000);
        File.WriteAllText(Path.Combine(source, "package.json"), "{\"folders\":[{\"path\":\".\",\"pattern\":\"f*.txt\",\"tags\":[\"" + tag + "\"]}]}");
        var root = _temp.Sub("root");

        // JSON is requested because it spells the tag out for each asset; the binary form refers
        // to tags by index and would stay far smaller.
        var error = Assert.Throws<ContentFormatException>(() => PackageBuilder.Build(new BuildRequest
        {
            SourceFolder = source,
            OutputRoot = root,
            Package = "Big",
            ContentVersion = "1",
            Version = "v1",
            ManifestFormat = ManifestFormat.Json,
        }));

        Assert.Contains($"larger than {ManifestCodec.MaxManifestBytes} bytes", error.Message, StringComparison.Ordinal);
        Assert.Contains("the reader refuses it", error.Message, StringComparison.Ordinal);
        // Searches subfolders as well, so a content file written before the manifest was refused
        // would also fail the test.
        Assert.False(Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Any(), "a file was published");
        // The reader applies the same limit to what it is given.
        var reader = Assert.Throws<ContentFormatException>(() => ManifestCodec.Read(new byte[ManifestCodec.MaxManifestBytes + 1]));
        Assert.Contains($"larger than {ManifestCodec.MaxManifestBytes} bytes", reader.Message, StringComparison.Ordinal);
    }
}
