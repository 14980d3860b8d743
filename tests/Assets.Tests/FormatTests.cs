/*
 * Checks the content format from both ends: what the manifest reader, the signature check and the
 * builder accept, and the reason they give when they refuse. The codec and signing tests work on
 * bytes in memory. The builder tests call WriteSource for a small source folder, run Build on it,
 * and compare the output by its counts, its manifests or a Snapshot of its files. Refusals are
 * matched on a fragment of the ContentFormatException message, so rewording a message can break a
 * test here.
 */
using System.Text;
using GamePlatform.ContentTool;

namespace GamePlatform.Assets.Tests;

/// <summary>The content format: names, manifests, signatures, descriptions and the builder.</summary>
public sealed class FormatTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so no two cases
    /// share a folder.
    /// </summary>
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData("v1", true)]
    [InlineData("2024.06.01-rc_2", true)]
    [InlineData("", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData(".hidden", false)]
    [InlineData("a..b", false)]
    [InlineData("../x", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("/etc", false)]
    [InlineData("C:x", false)]
    [InlineData("a b", false)]
    [InlineData("版本", false)]
    [InlineData("x\0y", false)]
    public void Only_plain_names_are_safe(string name, bool safe)
    {
        Assert.Equal(safe, ContentNames.IsSafeName(name));
        // One character over the limit must fail even though each character is allowed, which
        // leaves length as the only cause.
        Assert.False(ContentNames.IsSafeName(new string('a', ContentNames.MaxNameLength + 1)));
    }

    /// <summary>
    /// Each row breaks one rule and keeps the rest valid, so the expected reason can only come from
    /// that rule. The duplicate row, for instance, has good sizes and hashes and differs from a
    /// sound manifest only in naming "a" twice.
    /// </summary>
    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("[]", "should be an object")]
    [InlineData("{\"format\":1}", "lacks one of")]
    [InlineData("{\"format\":1,\"package\":\"P\",\"version\":\"v\",\"files\":[{\"name\":\"a\",\"size\":-1,\"hash\":\"" + Zeros + "\"}],\"assets\":[]}", "negative size")]
    [InlineData("{\"format\":1,\"package\":\"P\",\"version\":\"v\",\"files\":[{\"name\":\"a\",\"size\":1,\"hash\":\"XYZ\"}],\"assets\":[]}", "no valid SHA-256")]
    [InlineData("{\"format\":1,\"package\":\"P\",\"version\":\"v\",\"files\":[{\"name\":\"a\",\"size\":1,\"hash\":\"" + Zeros + "\"},{\"name\":\"a\",\"size\":1,\"hash\":\"" + Zeros + "\"}],\"assets\":[]}", "listed twice")]
    [InlineData("{\"format\":1,\"package\":\"P\",\"version\":\"v\",\"files\":[],\"assets\":[{\"address\":\"x\",\"kind\":\"script\",\"tags\":[],\"file\":\"a\"}]}", "unknown kind")]
    [InlineData("{\"format\":1,\"package\":\"P\",\"version\":\"../v\",\"files\":[],\"assets\":[]}", "not a safe name")]
    [InlineData("{\"format\":1,\"package\":\"P\",\"version\":\"v\",\"files\":[],\"assets\":[]} trailing", "not valid JSON")]
    public void Damaged_manifests_are_refused_with_a_reason(string json, string reason)
    {
        var error = Assert.Throws<ContentFormatException>(() => ManifestCodec.Read(Encoding.UTF8.GetBytes(json)));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_manifest_reads_back_as_written_and_its_signature_holds_only_for_its_bytes_and_key()
    {
        // Files and assets are given out of order on purpose, so the checks below show that they
        // come back sorted by name and by address.
        var manifest = new PackageManifest("P", "v1",
            new[] { new ManifestFile("b.bin", 2, Zeros), new ManifestFile("a.bin", 1, Ones) },
            new[] { new AssetInfo("z/asset", "binary", new[] { "T1", "T2" }, "b.bin"), new AssetInfo("a", "text", Array.Empty<string>(), "a.bin") });
        var bytes = ManifestCodec.Write(manifest);
        var read = ManifestCodec.Read(bytes);
        Assert.Equal(new[] { "a.bin", "b.bin" }, read.Files.Select(f => f.Name));
        Assert.Equal(new[] { "a", "z/asset" }, read.Assets.Select(a => a.Address));
        // After sorting, index 1 is "z/asset". Its tags keep their order.
        Assert.Equal(new[] { "T1", "T2" }, read.Assets[1].Tags);
        // Writing what was read must give the same bytes, since a signature covers bytes and not
        // the parsed content.
        Assert.Equal(bytes, ManifestCodec.Write(read));

        using var key = ManifestSigner.ImportPrivateKey(TestKeys.TrustedPrivate);
        using var trusted = ManifestSigning.ImportPublicKey(TestKeys.TrustedPublic);
        // A fresh key pair that signed nothing here, so its public key must not verify.
        using var stranger = ManifestSigning.ImportPublicKey(ManifestSigner.CreateKeyPair().PublicKeyPem);
        var signature = Encoding.ASCII.GetBytes(ManifestSigner.Sign(bytes, key));
        // Signatures are not deterministic: a second one differs and verifies all the same.
        var second = Encoding.ASCII.GetBytes(ManifestSigner.Sign(bytes, key));
        Assert.NotEqual(signature, second);
        Assert.True(ManifestSigning.Verify(bytes, second, new[] { trusted }));
        // One matching key is enough, and a wrong one ahead of it does not end the search.
        Assert.True(ManifestSigning.Verify(bytes, signature, new[] { stranger, trusted }));
        Assert.False(ManifestSigning.Verify(bytes, signature, new[] { stranger }));
        var tampered = (byte[])bytes.Clone();
        // Flips a single bit near the end. The clone keeps the good bytes for the last check,
        // where only the signature may be at fault.
        tampered[^3] ^= 1;
        Assert.False(ManifestSigning.Verify(tampered, signature, new[] { trusted }));
        // An unreadable signature counts as a failed check and does not throw.
        Assert.False(ManifestSigning.Verify(bytes, "not base64!"u8.ToArray(), new[] { trusted }));
    }

    [Fact]
    public void Builds_of_the_same_input_are_byte_for_byte_the_same_but_for_the_signature()
    {
        var source = WriteSource();
        var key = TestKeys.WriteTrustedPrivate(_temp.Path);
        // With no version given the builder settles on one itself, and both builds must arrive at
        // the same one for their file names to match.
        var first = Build(source, _temp.Sub("one"), key, version: null);
        var second = Build(source, _temp.Sub("two"), key, version: null);

        Assert.Equal(first.Version, second.Version);
        var a = Snapshot(first.OutputFolder);
        var b = Snapshot(second.OutputFolder);
        Assert.Equal(a.Keys.Order(), b.Keys.Order());
        var signatureName = ContentNames.ManifestSignatureFileName("Sample", first.Version);
        // Makes sure the name left out below really exists; a wrong name would exclude nothing and
        // blur what the comparison shows.
        Assert.Contains(signatureName, a.Keys);
        Assert.All(a.Where(pair => pair.Key != signatureName), pair => Assert.Equal(pair.Value, b[pair.Key]));

        // Each build signs anew; both signatures hold for the one manifest.
        using var trusted = ManifestSigning.ImportPublicKey(TestKeys.TrustedPublic);
        var manifest = a[ContentNames.ManifestFileName("Sample", first.Version)];
        Assert.True(ManifestSigning.Verify(manifest, a[signatureName], new[] { trusted }));
        // The second signature is checked against the first build's manifest, which works only
        // because the two manifests are equal.
        Assert.True(ManifestSigning.Verify(manifest, b[signatureName], new[] { trusted }));
    }

    [Fact]
    public void A_new_version_keeps_unchanged_files_under_their_names_and_adds_only_changed_ones()
    {
        var source = WriteSource();
        var root = _temp.Sub("root");
        var key = TestKeys.WriteTrustedPrivate(_temp.Path);
        // Both versions go to the same root, so the second build can find the files of the first.
        var v1 = Build(source, root, key, "v1");
        File.WriteAllText(Path.Combine(source, "b.txt"), "changed");
        var v2 = Build(source, root, key, "v2");

        Assert.Equal((3, 3), (v1.FileCount, v1.NewFileCount));
        // Of three files only b.txt changed, and "changed" is 7 bytes long, hence one new file and
        // 7 new bytes.
        Assert.Equal((3, 1, 7L), (v2.FileCount, v2.NewFileCount, v2.NewBytes));
        var m1 = ManifestCodec.Read(File.ReadAllBytes(Path.Combine(v1.OutputFolder, "Sample_v1.manifest")));
        var m2 = ManifestCodec.Read(File.ReadAllBytes(Path.Combine(v2.OutputFolder, "Sample_v2.manifest")));
        // An unchanged file keeps its name across versions, while changed content gets a new one.
        Assert.Equal(FileOf(m1, "a.txt"), FileOf(m2, "a.txt"));
        Assert.NotEqual(FileOf(m1, "b.txt"), FileOf(m2, "b.txt"));
        // The version file names the latest build, with a newline at the end.
        Assert.Equal("v2\n", File.ReadAllText(Path.Combine(v2.OutputFolder, "Sample.version")));
        Assert.True(File.Exists(Path.Combine(v2.OutputFolder, "Sample_v1.manifest")), "versions live side by side");

        // The source must differ from the existing v2, so that the build would have to replace a
        // published version. It is refused instead.
        File.WriteAllText(Path.Combine(source, "b.txt"), "changed again");
        var refused = Assert.Throws<ContentFormatException>(() => Build(source, root, key, "v2"));
        Assert.Contains("already exists", refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_builtin_build_holds_only_its_own_version()
    {
        var source = WriteSource();
        var output = _temp.Sub("builtin");
        // No package name is passed, so it comes from the description, and no signing key is
        // given.
        PackageBuilder.Build(new BuildRequest { SourceFolder = source, OutputRoot = output, Builtin = true, Version = "v1" });
        File.WriteAllText(Path.Combine(source, "b.txt"), "changed");
        var v2 = PackageBuilder.Build(new BuildRequest { SourceFolder = source, OutputRoot = output, Builtin = true, Version = "v2" });

        var names = Directory.GetFiles(v2.OutputFolder).Select(Path.GetFileName).ToArray();
        // Three content files and three files about the package. Anything left from v1, such as
        // the old b.txt content, would raise the count.
        Assert.Equal(3 + 3, names.Length);
        Assert.DoesNotContain("Sample_v1.manifest", names);
    }

    /// <summary>
    /// Build asks for package "Sample", which is why a description naming "Other" is a conflict.
    /// Rows that name no package get as far as the fault they are meant to show.
    /// </summary>
    [Theory]
    [InlineData("{\"assets\":[{\"address\":\"x\",\"file\":\"../outside.txt\"}]}", "stay inside the source folder")]
    [InlineData("{\"assets\":[{\"address\":\"x\",\"file\":\"/etc/hostname\"}]}", "stay inside the source folder")]
    [InlineData("{\"folders\":[{\"path\":\"..\"}]}", "stay inside the source folder")]
    [InlineData("{\"assets\":[{\"address\":\"x\",\"file\":\"a.txt\"},{\"address\":\"x\",\"file\":\"b.txt\"}]}", "given twice")]
    [InlineData("{\"assets\":[{\"address\":\"x\",\"file\":\"a.txt\",\"kind\":\"exe\"}]}", "neither")]
    [InlineData("{\"package\":\"../p\"}", "not a safe name")]
    [InlineData("{\"package\":\"Other\"}", "names package 'Other'")]
    [InlineData("{ not json", "not valid JSON")]
    public void A_description_that_is_wrong_or_reaches_outside_the_source_is_refused(string description, string reason)
    {
        var source = WriteSource();
        File.WriteAllText(Path.Combine(source, PackageDescription.FileName), description);
        // Gives "../outside.txt" a real target, so the refusal cannot be put down to a missing
        // file.
        File.WriteAllText(Path.Combine(_temp.Path, "outside.txt"), "secret");

        var error = Assert.Throws<ContentFormatException>(() => Build(source, _temp.Sub("root"), null, "v1"));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// 64 hex digits, the length of a SHA-256 in text. These are constants because attribute
    /// arguments must be.
    /// </summary>
    private const string Zeros = "0000000000000000000000000000000000000000000000000000000000000000";
    private const string Ones = "1111111111111111111111111111111111111111111111111111111111111111";

    /// <summary>
    /// Expects an address the manifest holds. The stored file name stands in for the content when
    /// two versions are compared.
    /// </summary>
    private static string FileOf(PackageManifest manifest, string address)
    {
        manifest.TryGetAsset(address, out var asset);
        return asset.FileName;
    }

    /// <summary>
    /// Covers three ways to list an asset: by address alone, by address and file, and through a
    /// folder with a prefix. That makes three content files, the number the build tests count on.
    /// </summary>
    private string WriteSource()
    {
        // The random suffix keeps sources apart when one test makes several.
        var source = _temp.Sub("source-" + Guid.NewGuid().ToString("N")[..6]);
        File.WriteAllText(Path.Combine(source, "a.txt"), "alpha");
        File.WriteAllText(Path.Combine(source, "b.txt"), "beta");
        Directory.CreateDirectory(Path.Combine(source, "sub"));
        File.WriteAllBytes(Path.Combine(source, "sub", "c.BIN"), new byte[] { 1, 2, 3 });
        File.WriteAllText(Path.Combine(source, PackageDescription.FileName), """
            { "package": "Sample",
              "assets": [ { "address": "a.txt", "tags": ["PRELOAD"] }, { "address": "b.txt", "file": "b.txt" } ],
              "folders": [ { "path": "sub", "kind": "binary", "addressPrefix": "sub/" } ] }
            """);
        return source;
    }

    /// <summary>
    /// A null key builds without a signing key, and a null version leaves the choice to the
    /// builder.
    /// </summary>
    private static BuildResult Build(string source, string root, string? key, string? version)
        => PackageBuilder.Build(new BuildRequest { SourceFolder = source, OutputRoot = root, Package = "Sample", ContentVersion = "cv", Version = version, SigningKeyPath = key });

    /// <summary>
    /// Reads only the top level of the folder, so bare file names are unique keys.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string folder)
        => Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f)!, File.ReadAllBytes);
}
