using GamePlatform.Assets;

namespace GamePlatform.ContentTool;

/// <summary>What to build: a content source into a content root (or into a built-in package folder).</summary>
public sealed class BuildRequest
{
    public required string SourceFolder { get; init; }

    /// <summary>The content root; with <see cref="Builtin"/>, the folder that holds built-in packages.</summary>
    public required string OutputRoot { get; init; }

    /// <summary>The package name; null takes the one the description gives.</summary>
    public string? Package { get; init; }

    /// <summary>The content-version folder on the servers (not used for a built-in package).</summary>
    public string? ContentVersion { get; init; }

    /// <summary>The package version; null derives one from the content, so equal content gives an equal version.</summary>
    public string? Version { get; init; }

    public string PlatformFolder { get; init; } = "Android";

    /// <summary>PEM file of the manifest-signing private key; null leaves the manifest unsigned.</summary>
    public string? SigningKeyPath { get; init; }

    /// <summary>Writes <c>OUT/PACKAGE/</c> holding only this version, for shipping inside the application.</summary>
    public bool Builtin { get; init; }

    /// <summary>File names of the description taken from elsewhere (a build output), name to path.</summary>
    public IReadOnlyDictionary<string, string>? FileOverrides { get; init; }

    /// <summary>How the manifest is written: the compact binary form unless JSON is asked for.</summary>
    public ManifestFormat ManifestFormat { get; init; } = ManifestFormat.Binary;

    /// <summary>Bytes hashed so far and in all; called from worker threads.</summary>
    public Action<long, long>? Progress { get; init; }
}
