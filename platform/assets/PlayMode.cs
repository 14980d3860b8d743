namespace GamePlatform.Assets;

/// <summary>Where a content package takes its assets from.</summary>
public enum PlayMode
{
    /// <summary>Straight from the content source folder; nothing is built, downloaded or cached.</summary>
    EditorSimulation = 0,

    /// <summary>Only the built-in package that ships with the application.</summary>
    Offline = 1,

    /// <summary>Built-in package, sandbox cache, and the host and fallback content servers.</summary>
    Host = 2,

    /// <summary>From the content servers, kept in memory only (no persistent sandbox).</summary>
    Web = 3,
}
