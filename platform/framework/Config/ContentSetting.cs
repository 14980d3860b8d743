namespace GamePlatform.Framework;

/// <summary>Where the content package lives on this machine and which signatures its manifests must carry.</summary>
public sealed class ContentSetting
{
    /// <summary>The package meant by an empty package name.</summary>
    public string DefaultPackageName { get; set; } = "DefaultPackage";

    /// <summary>Folder of the built-in packages, relative to the application folder unless rooted.</summary>
    public string BuiltinFolder { get; set; } = "BuiltinContent";

    /// <summary>Folder read in editor simulation, relative to the application folder unless rooted.</summary>
    public string EditorContentSource { get; set; } = string.Empty;

    /// <summary>Folder of the sandbox inside the data folder.</summary>
    public string SandboxFolder { get; set; } = "Sandbox";

    /// <summary>The platform segment of every content-server address.</summary>
    public string PlatformFolder { get; set; } = "Android";

    public int MaxConcurrentDownloads { get; set; } = 8;

    public int DownloadRetries { get; set; } = 3;

    /// <summary>Seconds a file download may wait for an answer or for more bytes.</summary>
    public double HttpTimeoutSeconds { get; set; } = 30;

    /// <summary>
    /// The slowest download that counts as progress, in bytes per second: each file (and each version, hash,
    /// manifest and signature document) must arrive within its timeout plus its size at this rate.
    /// </summary>
    public long MinimumBytesPerSecond { get; set; } = 4096;

    /// <summary>Public keys (PEM or base64) one of which must have signed a downloaded manifest.</summary>
    public List<string> TrustedPublicKeys { get; set; } = new();
}
