namespace GamePlatform.JavaDesktop.LoginSdk;

/// <summary>What the stand-in SDK answers, set by tests (and by anyone trying the login page on the desktop).</summary>
public sealed class LoginSdkScript
{
    /// <summary>How long a listener call waits on the SDK's thread.</summary>
    public TimeSpan CallbackDelay { get; set; } = TimeSpan.FromMilliseconds(150);

    /// <summary>When set, the pre-fetch answers with this error instead of a number.</summary>
    public (int Code, string Message)? PrefetchError { get; set; }

    /// <summary>When set, the login button answers with this error instead of a token.</summary>
    public (int Code, string Message)? LoginError { get; set; }

    /// <summary>What <c>checkNetWork</c> returns.</summary>
    public int NetworkCheckResult { get; set; }
}

/// <summary>Error codes of the stand-in SDK.</summary>
public static class LoginSdkErrors
{
    public const int NotInitialised = 1001;
    public const int PrefetchTimeout = 1002;
    public const int NoWindow = 1003;
}
