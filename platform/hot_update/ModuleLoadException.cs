namespace GamePlatform.HotUpdate;

/// <summary>A logic module that could not be loaded; <see cref="Code"/> says why.</summary>
public sealed class ModuleLoadException : Exception
{
    public ModuleLoadException(ModuleLoadCode code, string? moduleName, string message, Exception? innerException = null)
        : base(message, innerException)
    {
        Code = code;
        ModuleName = moduleName;
    }

    public ModuleLoadCode Code { get; }

    /// <summary>The module's simple name when the image got far enough to tell it, else null.</summary>
    public string? ModuleName { get; }
}
