namespace GamePlatform.Framework;

/// <summary>Platforms a build targets; the update-data address is configured per platform.</summary>
public enum TargetPlatform
{
    Android = 0,
    IOS = 1,
    Windows = 2,
    Linux = 3,
    MacOS = 4,
    WebGL = 5,
}
