namespace GamePlatform.HotUpdate;

/// <summary>Outcome of loading a module image: <see cref="OK"/>, or why it was refused.</summary>
public enum ModuleLoadCode
{
    OK = 0,

    /// <summary>No bytes, or bytes that are not a readable module image (truncated, corrupt, not a PE file).</summary>
    BadImage = 1,

    /// <summary>A PE file without managed metadata (native code).</summary>
    NotManaged = 2,

    /// <summary>Managed metadata without an assembly manifest (a bare module).</summary>
    NotAnAssembly = 3,

    /// <summary>A module of the same name has been loaded before.</summary>
    AlreadyLoaded = 4,

    /// <summary>The requested metadata mode is not one this runtime knows.</summary>
    UnsupportedMode = 5,

    /// <summary>Exact mode only: the bytes are not the very module loaded in the process.</summary>
    ImageMismatch = 6,
}
