namespace GamePlatform.Assets;

/// <summary>Fetches and checks the manifest of a package version and makes it the active one.</summary>
public sealed class UpdatePackageManifestOperation : AssetOperation
{
    private readonly ContentPackage _package;

    internal UpdatePackageManifestOperation(AssetManager manager, ContentPackage package, string version)
        : base(manager)
    {
        _package = package;
        Version = version;
    }

    /// <summary>The package version this update asked for.</summary>
    public string Version { get; }

    /// <summary>
    /// Stores the version as the one to load at the next start (atomically, in the sandbox). Does nothing before
    /// the update has succeeded, and outside host mode, which keeps no sandbox.
    /// </summary>
    public void SavePackageVersion()
    {
        if (Status == OperationStatus.Succeeded)
        {
            _package.SaveVersion(Version);
        }
    }

    internal void Run(Func<CancellationToken, Task<Action?>> work, CancellationToken token) => RunInBackground(work, token);

    internal void Fail(string error) => FinishLater(OperationStatus.Failed, error);
}
