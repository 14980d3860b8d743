namespace GamePlatform.Assets;

/// <summary>Level of a line the asset manager hands to <see cref="AssetManagerOptions.Log"/>.</summary>
public enum AssetLogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}
