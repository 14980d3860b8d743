/*
 * Checks trust decisions from the outside: a test prepares sandbox files or a key option, starts
 * an AssetManager, drives it with Pump, then reads the active version and the log. xUnit makes a
 * new instance, and so a new ContentFixture, for each case. A distrusted saved manifest must not
 * stop the start, which falls back to v1, while a server manifest that can't be checked with the
 * given key must fail the update and leave v1 active.
 */
using GamePlatform.ContentTool;
using System.Security.Cryptography;

namespace GamePlatform.Assets.Tests;

/// <summary>Which manifests and keys the asset manager trusts, and which options it refuses outright.</summary>
public sealed class ManifestTrustTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    private string ManifestFolder => Path.Combine(_content.Sandbox, ContentFixture.Package, "Manifests");

    [Theory]
    [InlineData("DefaultPackage", "v3", "describes DefaultPackage v3")]
    [InlineData("OtherPackage", "v2", "describes OtherPackage v2")]
    public async Task A_stored_manifest_that_describes_another_version_or_package_is_not_taken_as_the_saved_one(string package, string version, string expected)
    {
        // This first run leaves v2 saved in the sandbox. Manager and server are both disposed
        // before the files are replaced, so the later start works from what is on disk.
        await using (var server = await FaultServer.StartAsync(_content.Root))
        using (var manager = _content.CreateManager(PlayMode.Host))
        {
            Assert.Equal("v2", Pump.UpdateToServerVersion(manager, Pump.Init(manager, server.BaseAddress)));
        }

        // Well signed by the trusted key and whole, only filed under the saved version's name.
        var v2 = _content.ReadManifest("v2");
        // Each case changes one field only: v3 with the right package, or OtherPackage with the
        // right version. The signature is made afresh over these bytes, so it holds, and only the
        // name and version inside can give the manifest away.
        var foreign = ManifestCodec.Write(new PackageManifest(package, version, v2.Files, v2.Assets));
        using (var key = ManifestSigner.ImportPrivateKey(TestKeys.TrustedPrivate))
        {
            File.WriteAllBytes(Path.Combine(ManifestFolder, "DefaultPackage_v2.manifest"), foreign);
            File.WriteAllText(Path.Combine(ManifestFolder, "DefaultPackage_v2.sig"), ManifestSigner.Sign(foreign, key));
        }

        var log = new List<string>();
        using var next = _content.CreateManager(PlayMode.Host, log: log);
        // Pump.Init asserts success although the test runs no server at this address, so the
        // version has to come from local files.
        var started = Pump.Init(next, new Uri("http://127.0.0.1:1/"));

        Assert.Equal("v1", started.ActiveManifestVersion);
        Assert.Contains(log, line => line.StartsWith("Warning:", StringComparison.Ordinal) && line.Contains(expected, StringComparison.Ordinal));
    }

    public enum KeyForm
    {
        BareBase64,
        OtherCurve,
    }

    [Theory]
    [InlineData(KeyForm.BareBase64, null)]
    [InlineData(KeyForm.OtherCurve, "P-256")]
    public async Task A_trusted_key_is_read_from_bare_base64_and_refused_on_another_curve(KeyForm form, string? refusal)
    {
        string key;
        using (var trusted = ManifestSigning.ImportPublicKey(TestKeys.TrustedPublic))
        using (var p384 = ECDsa.Create(ECCurve.NamedCurves.nistP384))
        {
            // One case passes the trusted key as bare Base64, the other a P-384 key as PEM, whose
            // refusal has to mention P-256.
            key = form == KeyForm.BareBase64 ? ManifestSigning.PublicKeyBase64(trusted) : p384.ExportSubjectPublicKeyInfoPem();
        }

        await using var server = await FaultServer.StartAsync(_content.Root);
        var log = new List<string>();
        using var manager = new AssetManager(new AssetManagerOptions
        {
            PlayMode = PlayMode.Host,
            BuiltinFolder = _content.Builtin,
            SandboxFolder = _content.Sandbox,
            TrustedPublicKeys = [key],
            Log = (level, text) =>
            {
                lock (log)
                {
                    log.Add($"{level}: {text}");
                }
            },
        });
        var package = Pump.Init(manager, server.BaseAddress);

        // A key on the wrong curve does not stop Init, which asserts success above; it shows here
        // as a failed update.
        var update = Pump.Run(manager, package.UpdateManifestAsync("v2", autoSaveVersion: true, timeoutSeconds: 5));

        if (refusal == null)
        {
            Assert.True(update.Status == OperationStatus.Succeeded, update.Error);
            Assert.Equal("v2", package.ActiveManifestVersion);
            Assert.DoesNotContain(log, line => line.StartsWith("Error:", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal(OperationStatus.Failed, update.Status);
            Assert.Contains(refusal, update.Error, StringComparison.Ordinal);
            Assert.Contains(log, line => line.StartsWith("Error:", StringComparison.Ordinal) && line.Contains(refusal, StringComparison.Ordinal));
            Assert.Equal("v1", package.ActiveManifestVersion);
        }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(99)]
    public void An_unknown_play_mode_is_refused_when_the_manager_is_made(int mode)
    {
        // C# does not check a cast from int to an enum, so the constructor itself has to refuse
        // the value.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new AssetManager(new AssetManagerOptions { PlayMode = (PlayMode)mode }));
        Assert.Contains("play mode", error.Message, StringComparison.Ordinal);
    }
}
