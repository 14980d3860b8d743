/*
 * Serves faulty, wrongly signed or malformed version files from a local server and checks that the
 * package refuses them with a telling error. The tests alter the fixture's version folder or add a
 * fault rule, start a package in host mode, run one request or update and look at its status and
 * message. PublishRaw gives hand-made manifests a matching hash and a trusted signature, so those
 * cases get past the transfer checks and reach the reader. Several tests also check that v1 stays
 * active.
 */
using GamePlatform.ContentTool;
using System.Text;

namespace GamePlatform.Assets.Tests;

/// <summary>Version requests and manifest updates that must be refused with a clear error, changing nothing.</summary>
public sealed class ManifestFaultTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Rows name the file to disturb, the fault and a part of the expected message. Status matters
    /// only for the status faults and is 0 elsewhere; the first column serves only as the failure
    /// text.
    /// </summary>
    [Theory]
    [InlineData("hash 404", "DefaultPackage_v2.hash", Fault.Status, 404, "HTTP 404")]
    [InlineData("manifest 500", "DefaultPackage_v2.manifest", Fault.Status, 500, "HTTP 500")]
    [InlineData("manifest damaged in transfer", "DefaultPackage_v2.manifest", Fault.Corrupt, 0, "does not match its hash")]
    [InlineData("manifest cut short", "DefaultPackage_v2.manifest", Fault.DropAfter, 0, "connection")]
    [InlineData("signature missing", "DefaultPackage_v2.sig", Fault.Status, 404, "HTTP 404")]
    public async Task A_faulty_manifest_transfer_fails_the_update_and_keeps_the_active_manifest(string why, string file, Fault kind, int status, string expected)
    {
        await using var server = await FaultServer.StartAsync(_content.Root);
        // The rule is added before the package starts, so the update meets the fault on its first
        // request. All rows carry the 40 bytes, which matter for the cut transfer.
        server.Add(file, new FaultRule(kind, Status: status, Bytes: 40));
        using var manager = _content.CreateManager(PlayMode.Host);
        var package = Pump.Init(manager, server.BaseAddress);

        var update = Pump.Run(manager, package.UpdateManifestAsync("v2", autoSaveVersion: true, timeoutSeconds: 5));

        Assert.True(update.Status == OperationStatus.Failed, why);
        Assert.True(update.Error!.Contains(expected, StringComparison.Ordinal), update.Error);
        Assert.Equal("v1", package.ActiveManifestVersion);
        // autoSaveVersion was on, so the missing PackageVersion file shows that a failed update
        // does not record its version for the next start.
        Assert.False(File.Exists(Path.Combine(_content.Sandbox, ContentFixture.Package, "PackageVersion")));
    }

    [Fact]
    public async Task A_manifest_signed_by_an_untrusted_key_is_refused()
    {
        _content.WriteSource("Config/A.json", "{\"a\":\"evil\"}");
        // Builds v3 with a key outside the trusted set. The files and the hash agree with each
        // other, so the signature is the one thing left to refuse.
        _content.Build("v3", TestKeys.WriteStrangerPrivate(_content.TempPath));
        await using var server = await FaultServer.StartAsync(_content.Root);
        using var manager = _content.CreateManager(PlayMode.Host);
        var package = Pump.Init(manager, server.BaseAddress);

        var update = Pump.Run(manager, package.UpdateManifestAsync("v3", true, 5));

        Assert.Equal(OperationStatus.Failed, update.Status);
        Assert.Contains("not signed by a trusted key", update.Error, StringComparison.Ordinal);
        Assert.Equal("v1", package.ActiveManifestVersion);
    }

    /// <summary>
    /// The names cover climbing out, absolute paths, a subfolder and the bare parent folder. The
    /// last row doubles its backslashes twice, once for C# and once for JSON, so the reader sees
    /// single ones.
    /// </summary>
    [Theory]
    [InlineData("../../../outside.bin")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/dir.bin")]
    [InlineData("..")]
    [InlineData("C:\\\\Windows\\\\x.dll")]
    public async Task A_signed_manifest_naming_a_file_outside_the_sandbox_is_refused(string evilName)
    {
        // Well signed and hashed, so only the name check stands in the way.
        // The built manifest is binary; its JSON form says the same and is easy to doctor.
        var built = ManifestCodec.Read(File.ReadAllBytes(Path.Combine(_content.VersionFolder, "DefaultPackage_v2.manifest")));
        var manifest = Encoding.UTF8.GetString(ManifestCodec.Write(built));
        // The hashed file name of an asset known to be in v2, used as the text to swap for the bad
        // name.
        var target = _content.FileNameOf("v2", "data/Small.bin");
        // Replaces the name wherever it occurs, so the asset entry still points to a listed file
        // and that check does not fail first. The version becomes v9 to agree with the one
        // requested. Both replacements need the compact JSON that Write gives; a space after the
        // colon would leave the version unchanged.
        var bytes = Encoding.UTF8.GetBytes(manifest.Replace(target, evilName).Replace("\"version\":\"v2\"", "\"version\":\"v9\""));
        PublishRaw("v9", bytes);
        await using var server = await FaultServer.StartAsync(_content.Root);
        using var manager = _content.CreateManager(PlayMode.Host);
        var package = Pump.Init(manager, server.BaseAddress);

        var update = Pump.Run(manager, package.UpdateManifestAsync("v9", true, 5));

        Assert.Equal(OperationStatus.Failed, update.Status);
        Assert.Contains("is not a safe name", update.Error, StringComparison.Ordinal);
        Assert.Equal("v1", package.ActiveManifestVersion);
    }

    /// <summary>
    /// Each row fails at a different stage: parsing, the type of a value, the format number, an
    /// asset whose file is not listed, and a manifest that is sound in itself but describes another
    /// package than the one asked for.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "not valid JSON")]
    [InlineData("{\"format\":1,\"package\":\"DefaultPackage\",\"version\":\"v9\",\"files\":[{\"name\":\"a\",\"size\":\"big\",\"hash\":\"00\"}],\"assets\":[]}", "wrong type")]
    [InlineData("{\"format\":2,\"package\":\"DefaultPackage\",\"version\":\"v9\",\"files\":[],\"assets\":[]}", "format 2")]
    [InlineData("{\"format\":1,\"package\":\"DefaultPackage\",\"version\":\"v9\",\"files\":[],\"assets\":[{\"address\":\"x\",\"kind\":\"text\",\"tags\":[],\"file\":\"missing.bin\"}]}", "does not list")]
    [InlineData("{\"format\":1,\"package\":\"OtherPackage\",\"version\":\"v9\",\"files\":[],\"assets\":[]}", "describes OtherPackage v9")]
    public async Task A_signed_but_malformed_manifest_is_refused_with_a_clear_error(string manifest, string expected)
    {
        PublishRaw("v9", Encoding.UTF8.GetBytes(manifest));
        await using var server = await FaultServer.StartAsync(_content.Root);
        using var manager = _content.CreateManager(PlayMode.Host);
        var package = Pump.Init(manager, server.BaseAddress);

        var update = Pump.Run(manager, package.UpdateManifestAsync("v9", true, 5));

        Assert.Equal(OperationStatus.Failed, update.Status);
        Assert.Contains(expected, update.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("../../../etc/passwd")]
    [InlineData("")]
    [InlineData("v2/../../x")]
    public async Task A_version_text_that_is_no_safe_name_fails_the_version_request(string text)
    {
        // Overwrites the small file that names the current version, which the server then hands
        // out. The third row starts like a real version, so a check of the beginning alone would
        // let it through.
        File.WriteAllText(Path.Combine(_content.VersionFolder, "DefaultPackage.version"), text);
        await using var server = await FaultServer.StartAsync(_content.Root);
        using var manager = _content.CreateManager(PlayMode.Host);
        var package = Pump.Init(manager, server.BaseAddress);

        var request = Pump.Run(manager, package.RequestPackageVersionAsync(false, 5));

        Assert.Equal(OperationStatus.Failed, request.Status);
        Assert.Contains("not a safe name", request.Error, StringComparison.Ordinal);
        // A refused text must not leak out through PackageVersion, which stays empty on failure.
        Assert.Equal(string.Empty, request.PackageVersion);
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    public void A_content_version_that_is_no_safe_name_is_refused_before_any_request(string contentVersion)
    {
        using var manager = _content.CreateManager(PlayMode.Host);
        // The host is a local port with no test server. An error about the content version, and
        // not about a connection, shows that the name is checked before a request goes out.
        var package = Pump.Init(manager, new Uri("http://127.0.0.1:1/"), contentVersion: contentVersion);

        var request = Pump.Run(manager, package.RequestPackageVersionAsync(false, 5));

        Assert.Equal(OperationStatus.Failed, request.Status);
        Assert.Contains("content version", request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Version_requests_go_to_the_fallback_and_report_both_servers_when_both_fail()
    {
        await using var server = await FaultServer.StartAsync(_content.Root);
        // The main server answers after 10 seconds while the request allows 1, so it times out.
        // The fallback address cannot be reached, so both causes must appear in one error.
        server.Add("DefaultPackage.version", new FaultRule(Fault.Slow, Delay: TimeSpan.FromSeconds(10)));
        using var manager = _content.CreateManager(PlayMode.Host);
        var package = Pump.Init(manager, server.BaseAddress, new Uri("http://127.0.0.1:1/"));

        var request = Pump.Run(manager, package.RequestPackageVersionAsync(appendTimeTicks: true, timeoutSeconds: 1));

        Assert.Equal(OperationStatus.Failed, request.Status);
        Assert.Contains("host ", request.Error, StringComparison.Ordinal);
        Assert.Contains("timed out", request.Error, StringComparison.Ordinal);
        Assert.Contains("fallback ", request.Error, StringComparison.Ordinal);
        Assert.Contains("cannot connect", request.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Publishes any bytes as a manifest, without checking them. Hash and signature are made over
    /// exactly the bytes written, so a test must finish its changes before calling this; a later
    /// edit would fail on the hash instead of the fault under test.
    /// </summary>
    private void PublishRaw(string version, byte[] manifest)
    {
        using var key = ManifestSigner.ImportPrivateKey(TestKeys.TrustedPrivate);
        File.WriteAllBytes(Path.Combine(_content.VersionFolder, ContentNames.ManifestFileName(ContentFixture.Package, version)), manifest);
        File.WriteAllText(Path.Combine(_content.VersionFolder, ContentNames.ManifestHashFileName(ContentFixture.Package, version)), ManifestSigning.Sha256Hex(manifest));
        File.WriteAllText(Path.Combine(_content.VersionFolder, ContentNames.ManifestSignatureFileName(ContentFixture.Package, version)), ManifestSigner.Sign(manifest, key));
    }
}
