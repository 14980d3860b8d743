namespace GamePlatform.Framework;

/// <summary>
/// The one-click login service's configuration for this deployment. The business identifier is the product's
/// and lives here rather than in code; the game's logic may still pass another one at run time.
/// </summary>
public sealed class LoginSetting
{
    /// <summary>The login service's business identifier (32 lowercase hexadecimal characters).</summary>
    public string BusinessId { get; set; } = string.Empty;

    /// <summary>Address of the user-agreement page shown on the login page.</summary>
    public string ProtocolLink { get; set; } = string.Empty;

    /// <summary>Timeout of the phone-number pre-fetch, handed to the SDK unchanged.</summary>
    public int PrefetchTimeout { get; set; } = 6000;

    /// <summary>Whether the SDK runs in debug mode.</summary>
    public bool SdkDebug { get; set; } = true;

    /// <summary>Business identifier of the login test page.</summary>
    public string TestBusinessId { get; set; } = string.Empty;
}
