using System.Globalization;
using GamePlatform.Engine;
using GamePlatform.JavaBridge;

namespace GameMain;

/// <summary>
/// The SDK's answer to the masked-number pre-fetch, called by name on the SDK's own thread: the log line is
/// written there, event 131126 is sent on the main thread. The token and the number never reach the log.
/// </summary>
public class QuickpassPreCallback : JavaProxy
{
    private const char Sep = '\t';

    public QuickpassPreCallback()
        : base("com.netease.nis.quicklogin.listener.QuickLoginPreMobileListener")
    {
    }

    public void onGetMobileNumberSuccess(string? YDToken, string? mobileNumber)
    {
        ConsoleLog.Log("onGetMobileNumberSuccess ");
        QuickpassEvents.SendPrefetchResult("1" + Sep + YDToken + Sep + mobileNumber);
    }

    public void onGetMobileNumberError(string? YDToken, int code, string? msg)
    {
        ConsoleLog.Log("onGetMobileNumberError " + msg);
        QuickpassEvents.SendPrefetchResult("0" + Sep + code.ToString(CultureInfo.InvariantCulture) + Sep + msg);
    }
}
