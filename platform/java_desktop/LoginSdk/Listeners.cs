using GamePlatform.JavaBridge;
using GamePlatform.JavaDesktop.Android;

namespace GamePlatform.JavaDesktop.LoginSdk;

/// <summary>Result of the one-click login page.</summary>
[JavaName("com.netease.nis.quicklogin.listener.QuickLoginTokenListener")]
public interface ITokenListener
{
    void onGetTokenSuccess(string? YDToken, string? accessCode);

    void onGetTokenError(string? YDToken, int code, string? msg);

    void onCancelGetToken();
}

/// <summary>Result of the masked-number pre-fetch.</summary>
[JavaName("com.netease.nis.quicklogin.listener.QuickLoginPreMobileListener")]
public interface INumberListener
{
    void onGetMobileNumberSuccess(string? YDToken, string? mobileNumber);

    void onGetMobileNumberError(string? YDToken, int code, string? msg);
}

/// <summary>Clicks on the page's own controls: <see cref="PageClick"/> names them, the code is the agreement box's state.</summary>
[JavaName("com.netease.nis.quicklogin.listener.ClickEventListener")]
public interface IPageClickListener
{
    void onClick(int viewType, int code);
}

/// <summary>Clicks on a custom view added to the page.</summary>
[JavaName("com.netease.nis.quicklogin.utils.LoginUiHelper$CustomViewListener")]
public interface ICustomViewListener
{
    void onClick(Context context, Activity activity, View view);
}

/// <summary>The view types the page reports to its click listener; the code beside them is 1 when the agreement box is checked, else 0.</summary>
public static class PageClick
{
    public const int AgreementBox = 1;
    public const int LoginButton = 2;
    public const int BackControl = 3;
}
