namespace GamePlatform.Assets;

/// <summary>
/// Versions and manifests from the content servers (host first, then fallback) and from the sandbox, checked
/// before use: what every mode that reaches the servers shares.
/// </summary>
internal sealed class ServedManifests
{
    private const int MaxVersionTextBytes = 1024;

    /// <summary>Timeout of the requests made while a package is initialised.</summary>
    public static readonly TimeSpan InitializeTimeout = TimeSpan.FromSeconds(60);

    private readonly AssetManager _manager;
    private readonly string _name;

    public ServedManifests(AssetManager manager, string packageName)
    {
        _manager = manager;
        _name = packageName;
    }

    public async Task<string> FetchVersionAsync(ContentServers servers, bool appendTimeTicks, TimeSpan timeout, CancellationToken token)
    {
        var bytes = await _manager.Transfer.GetSmallAsync(servers, ContentNames.VersionFileName(_name), MaxVersionTextBytes, timeout, appendTimeTicks, token).ConfigureAwait(false);
        var version = Sandbox.DecodeName(bytes);
        if (!ContentNames.IsSafeName(version))
        {
            throw new ContentFormatException($"The content server names the package version '{ContentNames.Printable(version ?? "(not UTF-8)")}', which is not a safe name.");
        }

        return version!;
    }

    public async Task<(PackageManifest Manifest, byte[] Bytes, byte[] Signature)> FetchManifestAsync(ContentServers servers, string version, TimeSpan timeout, CancellationToken token)
    {
        if (_manager.KeyProblem != null)
        {
            throw new ContentFormatException(_manager.KeyProblem);
        }

        if (_manager.TrustedKeys.Count == 0)
        {
            throw new ContentFormatException("No manifest-signing key is trusted, so no downloaded manifest can be accepted.");
        }

        var transfer = _manager.Transfer;
        var hashBytes = await transfer.GetSmallAsync(servers, ContentNames.ManifestHashFileName(_name, version), 1024, timeout, false, token).ConfigureAwait(false);
        var expected = Sandbox.DecodeName(hashBytes);
        if (!ContentNames.IsSha256Hex(expected))
        {
            throw new ContentFormatException($"The hash file of package version {version} is damaged.");
        }

        var bytes = await transfer.GetSmallAsync(servers, ContentNames.ManifestFileName(_name, version), ManifestCodec.MaxManifestBytes, timeout, false, token).ConfigureAwait(false);
        if (ManifestSigning.Sha256Hex(bytes) != expected)
        {
            throw new ContentFormatException($"The manifest of package version {version} does not match its hash: it is damaged or was cut short.");
        }

        var signature = await transfer.GetSmallAsync(servers, ContentNames.ManifestSignatureFileName(_name, version), 1024, timeout, false, token).ConfigureAwait(false);
        if (!ManifestSigning.Verify(bytes, signature, _manager.TrustedKeys))
        {
            throw new ContentFormatException($"The manifest of package version {version} is not signed by a trusted key; it is not used.");
        }

        var manifest = ManifestCodec.Read(bytes);
        if (manifest.Package != _name || manifest.Version != version)
        {
            throw new ContentFormatException($"The manifest fetched for {_name} {version} describes {manifest.Package} {manifest.Version}.");
        }

        return (manifest, bytes, signature);
    }

    /// <summary>
    /// The manifest of <paramref name="version"/>: the one stored in <paramref name="sandbox"/> when it is whole
    /// and signed, else the built-in one when it is that version, else fetched (and stored in the sandbox).
    /// </summary>
    public async Task<PackageManifest> FindOrFetchAsync(ContentServers servers, Sandbox? sandbox, BuiltinPackage? builtin, string version, TimeSpan timeout, CancellationToken token)
    {
        var manifest = sandbox != null ? TryLoadStored(sandbox, version, out _) : null;
        if (manifest == null && builtin != null && builtin.Manifest.Version == version)
        {
            manifest = builtin.Manifest;
        }

        if (manifest == null)
        {
            var fetched = await FetchManifestAsync(servers, version, timeout, token).ConfigureAwait(false);
            sandbox?.StoreManifest(_name, version, fetched.Bytes, fetched.Signature);
            manifest = fetched.Manifest;
        }

        return manifest;
    }

    /// <summary>The manifest of <paramref name="version"/> stored in the sandbox, or null with the reason.</summary>
    public PackageManifest? TryLoadStored(Sandbox sandbox, string version, out string? problem)
    {
        problem = null;
        try
        {
            if (!sandbox.TryReadStoredManifest(_name, version, out var bytes, out var signature))
            {
                problem = $"the manifest of the saved version {version} is missing";
                return null;
            }

            if (_manager.KeyProblem != null || _manager.TrustedKeys.Count == 0)
            {
                problem = $"the stored manifest of version {version} cannot be checked: no usable manifest-signing key is configured";
                return null;
            }

            if (!ManifestSigning.Verify(bytes, signature, _manager.TrustedKeys))
            {
                problem = $"the stored manifest of version {version} is not signed by a trusted key (damaged or replaced)";
                return null;
            }

            var manifest = ManifestCodec.Read(bytes);
            if (manifest.Package != _name || manifest.Version != version)
            {
                problem = $"the stored manifest of version {version} describes {manifest.Package} {manifest.Version}";
                return null;
            }

            return manifest;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ContentFormatException)
        {
            problem = $"the stored manifest of version {version} is unusable: {ex.Message}";
            return null;
        }
    }
}
