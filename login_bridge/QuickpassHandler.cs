using GamePlatform.Engine;
using GamePlatform.JavaBridge;

namespace GameMain;

/// <summary>
/// The facade over the login SDK's singleton, reached through the Java bridge: initialise it, pre-fetch the
/// masked phone number, open and close the one-click login page, ask whether the network allows the one-click
/// check. Results come back through <see cref="QuickpassPreCallback"/> (event 131126) and
/// <see cref="QuickpassCallback"/> (event 131125). Until <see cref="Init"/> has run, every call only logs.
/// Nothing here catches an error of the Java side: it ends the operation and reaches the caller.
/// </summary>
public static partial class QuickpassHandler
{
    public delegate void PreFetchNumberHandler(string resultString);

    public delegate void UiConfigHandler(string resultString);

    public delegate void OnPassLoginHandler(string resultString);

    internal const string NotInitialised = "号码认证单例对象为空";

    private const string QuickLoginClass = "com.netease.nis.quicklogin.QuickLogin";
    private const string EngineHostClass = "launcher.engine.EngineHost";

    // checkNetWork answers for which the one-click check cannot run.
    private const int NetworkUnsupported = 4;
    private const int NetworkUnavailable = 5;

    private static JavaObject? objQuickLogin;

    /// <summary>
    /// Fetches the SDK's singleton (kept from here on) and initialises it with the application context and
    /// <paramref name="businessId"/>, then sets its debug mode and pre-fetch timeout. May run again with other values.
    /// </summary>
    public static void Init(string businessId, int timeout, bool debug)
    {
        var context = CurrentActivity().Call<JavaObject>("getApplicationContext");
        objQuickLogin = new JavaClass(QuickLoginClass).CallStatic<JavaObject>("getInstance");
        objQuickLogin.Call("init", context, businessId);
        objQuickLogin.Call("setDebugMode", debug);
        objQuickLogin.Call("setPrefetchNumberTimeout", timeout);
    }

    /// <summary>Asks the SDK for the masked phone number; the result arrives as event 131126.</summary>
    public static void PreFetchNumber()
    {
        if (Sdk() is { } sdk)
        {
            sdk.Call("prefetchMobileNumber", new QuickpassPreCallback());
        }
    }

    /// <summary>Opens the SDK's one-click login page; a token arrives as event 131125.</summary>
    public static void OnPassLogin()
    {
        if (Sdk() is { } sdk)
        {
            sdk.Call("onePass", new QuickpassCallback());
        }
    }

    /// <summary>Closes the SDK's login page.</summary>
    public static void CloseLoginAuthView()
    {
        if (Sdk() is { } sdk)
        {
            sdk.Call("quitActivity");
        }
    }

    /// <summary>Whether the network allows the one-click check; false before initialisation.</summary>
    public static bool CheckVerifyEnable()
    {
        if (Sdk() is not { } sdk)
        {
            return false;
        }

        var context = CurrentActivity().Call<JavaObject>("getApplicationContext");
        var result = sdk.Call<int>("checkNetWork", context);
        return result != NetworkUnsupported && result != NetworkUnavailable;
    }

    /// <summary>The page configuration of the other platform's SDK; nothing to do here.</summary>
    public static void setIOSUiConfig(string json)
    {
    }

    /// <summary>Back to the state of a fresh run, before any initialisation (for tests).</summary>
    internal static void ResetState() => objQuickLogin = null;

    /// <summary>The engine's current Android activity, through the engine's Java side.</summary>
    internal static JavaObject CurrentActivity() =>
        new JavaClass(EngineHostClass).GetStatic<JavaObject>("activity")
        ?? throw new InvalidOperationException("The engine's Java side has no current activity.");

    private static JavaObject? Sdk()
    {
        var sdk = objQuickLogin;
        if (sdk is null)
        {
            ConsoleLog.Log(NotInitialised);
        }

        return sdk;
    }

    // Result entry points for a native SDK that reports as text; on this platform nothing hands them out.

    private static void preFetchNumberHandler(string resultStr)
    {
        // The result carries a token and a phone number: never logged.
        ConsoleLog.Log("iOS preFetchNumber result: ");
        if (string.IsNullOrEmpty(resultStr))
        {
            QuickpassEvents.SendPrefetchResult("0\t-1\tempty prefetch result");
            return;
        }

        string payload;
        try
        {
            var result = JsonUtility.FromJson<PreFetchResult>(resultStr)
                ?? throw new ArgumentException("the pre-fetch result holds no record");
            payload = result.success
                ? "1\t" + result.token + "\t" + result.securityPhone
                : "0\t0\t" + result.desc;
        }
        catch (Exception ex)
        {
            ConsoleLog.LogError("Parse iOS preFetchNumber result error: " + ex.Message);
            payload = "0\t-2\tparse error";
        }

        QuickpassEvents.SendPrefetchResult(payload);
    }

    private static void uiConfigHandler(string resultStr) => ConsoleLog.Log(resultStr);

    // The result carries the login token: never logged.
    private static void onPassLoginHandler(string resultStr) => ConsoleLog.Log("==========");

    // Filled by the JSON reader, by field name.
#pragma warning disable CS0649
    private sealed class PreFetchResult
    {
        public bool success;
        public string? token;
        public string? securityPhone;
        public string? desc;
    }
#pragma warning restore CS0649
}
