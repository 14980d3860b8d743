using GamePlatform.Engine;
using GamePlatform.JavaBridge;

namespace GameMain;

/// <summary>
/// The SDK's answer from the one-click login page. The SDK calls these methods by name, on a thread of its own:
/// each writes its log line there and hands the rest (event 131125, closing the page) to the main thread. The
/// token and access code never reach the log.
/// </summary>
public class QuickpassCallback : JavaProxy
{
    public QuickpassCallback()
        : base("com.netease.nis.quicklogin.listener.QuickLoginTokenListener")
    {
    }

    public void onGetTokenSuccess(string? YDToken, string? accessCode)
    {
        ConsoleLog.Log("onGetTokenSuccess ");
        QuickpassEvents.SendTokenResult((YDToken ?? string.Empty) + "|" + (accessCode ?? string.Empty), QuickpassHandler.CloseLoginAuthView);
    }

    public void onGetTokenError(string? YDToken, int code, string? msg)
    {
        ConsoleLog.Log("onGetTokenError " + msg);
        QuickpassEvents.RunOnMainThread(QuickpassHandler.CloseLoginAuthView);
    }

    public void onCancelGetToken()
    {
        ConsoleLog.Log("onCancelGetToken");
    }
}
