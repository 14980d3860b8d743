namespace GamePlatform.Assets;

/// <summary>How an <see cref="AssetManager"/> finds, fetches and trusts content.</summary>
public sealed class AssetManagerOptions
{
    public PlayMode PlayMode { get; init; } = PlayMode.Offline;

    /// <summary>The folder holding the built-in packages, one sub-folder per package (shipped with the app).</summary>
    public string? BuiltinFolder { get; init; }

    /// <summary>The per-user folder for cached files, stored manifests and saved versions (host mode).</summary>
    public string? SandboxFolder { get; init; }

    /// <summary>The content source folder read in editor simulation.</summary>
    public string? EditorContentSource { get; init; }

    /// <summary>The platform segment of every content-server address.</summary>
    public string PlatformFolder { get; init; } = "Android";

    /// <summary>The package meant by an empty package name.</summary>
    public string DefaultPackageName { get; init; } = "DefaultPackage";

    /// <summary>Files downloaded at the same time by one downloader.</summary>
    public int MaxConcurrentDownloads { get; init; } = 8;

    /// <summary>Further attempts per file after the first one fails (each tries the host, then the fallback).</summary>
    public int DownloadRetries { get; init; } = 3;

    /// <summary>Pause before a further attempt of the same file.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>
    /// How long a file download may wait for the response or for the next bytes before it counts as failed.
    /// </summary>
    public TimeSpan HttpTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The slowest transfer that still counts as progress, in bytes per second. A file must arrive within
    /// <see cref="HttpTimeout"/> plus its size at this rate, and a version, hash, manifest or signature document
    /// within its request's timeout plus its size at this rate, however often bytes trickle in. The default
    /// passes a slow mobile link; zero or less sets no minimum.
    /// </summary>
    public long MinimumBytesPerSecond { get; init; } = 4096;

    /// <summary>
    /// Public keys (PEM, or base64 of the SubjectPublicKeyInfo) whose signature a downloaded or stored manifest
    /// must carry. With none, no downloaded manifest is accepted.
    /// </summary>
    public IReadOnlyList<string> TrustedPublicKeys { get; init; } = Array.Empty<string>();

    /// <summary>The HTTP service requests go through; null uses the process's one.</summary>
    public GamePlatform.Common.HttpService? Http { get; init; }

    /// <summary>
    /// Receives the manager's log lines (any thread). Null writes them to the process's one log, as the engine's
    /// console lines behind "[assets] ".
    /// </summary>
    public Action<AssetLogLevel, string>? Log { get; init; }
}
