namespace GamePlatform.Framework;

/// <summary>
/// The root module's settings: the language chosen for editor simulation (Unspecified means "use what the
/// player has") and the frame rate the window aims for.
/// </summary>
public sealed class BaseModule
{
    public Language EditorLanguage { get; set; } = Language.Unspecified;

    public int FrameRate { get; set; } = 60;
}
