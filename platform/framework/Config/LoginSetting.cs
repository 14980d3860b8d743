namespace GamePlatform.Framework;

/// <summary>
/// The one-click login service's configuration for this deployment. The business identifiers and addresses are
/// the product's and live here rather than in code; the game's logic may still pass others at run time. They
/// are not secrets of the player, but the login bridge keeps them out of the log all the same.
/// </summary>
public sealed class LoginSetting
{
    /// <summary>The login service's business identifier (32 lowercase hexadecimal characters).</summary>
    public string BusinessId { get; set; } = string.Empty;

    /// <summary>Scheme and host of the product's user-agreement page; the page's path is fixed by the login bridge.</summary>
    public string ProtocolHost { get; set; } = string.Empty;

    /// <summary>Timeout of the phone-number pre-fetch, handed to the SDK unchanged, when the game's logic gives none.</summary>
    public int PrefetchTimeout { get; set; } = 6000;

    /// <summary>Whether the SDK runs in debug mode, when the game's logic does not say.</summary>
    public bool SdkDebug { get; set; } = true;

    /// <summary>Business identifier of the login test page.</summary>
    public string TestBusinessId { get; set; } = string.Empty;

    /// <summary>Address of a public page that the login test page shows for each of its agreements.</summary>
    public string TestAddress { get; set; } = string.Empty;
}
