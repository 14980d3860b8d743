using System.Globalization;
using GamePlatform.Engine;
using GamePlatform.Framework;

namespace GameMain;

/// <summary>
/// The game's logic drives the login bridge through two events: 131127 initialises the SDK and pre-fetches the
/// number (result: event 131126), 131128 opens the one-click login page with the default look (result: event
/// 131125). The business identifier and agreement link last passed are kept for the run; the defaults come
/// from the deployment's settings ("Login" in settings.json), never from code.
/// </summary>
public static class QuickpassEntry
{
    private const string ProtocolPath = "/ggdetail.html";
    private const char Sep = '\t';
    private const int FallbackTimeout = 6000;

    private static string s_businessId = DefaultBusinessId;
    private static string s_protocolLink = DefaultProtocolLink;

    private static string DefaultBusinessId => Settings.BusinessId ?? string.Empty;

    private static string DefaultProtocolLink => (Settings.ProtocolHost ?? string.Empty).TrimEnd('/') + ProtocolPath;

    private static LoginSetting Settings => Modules.GlobalSettings.Login;

    /// <summary>
    /// The engine's start-up hook after the first scene: listens to events 131127 and 131128 for the rest of the
    /// run. Running it again on the same event bus changes nothing.
    /// </summary>
    [AfterSceneLoad]
    private static void Init()
    {
        QuickpassEvents.ReserveIds();
        var bus = Modules.Event;
        bus.RemoveEventListener<string>(QuickpassEvents.QuickpassLoginRequest, OnQuickpassLoginRequest);
        bus.RemoveEventListener(QuickpassEvents.QuickpassOnPassLoginRequest, OnQuickpassOnPassLoginRequest);
        bus.AddEventListener<string>(QuickpassEvents.QuickpassLoginRequest, OnQuickpassLoginRequest);
        bus.AddEventListener(QuickpassEvents.QuickpassOnPassLoginRequest, OnQuickpassOnPassLoginRequest);
    }

    /// <summary>
    /// Event 131127. Payload: business identifier, agreement link, pre-fetch timeout, debug flag, tab-separated,
    /// each optional. An empty identifier or link keeps the last one; a timeout that is no number of at least 1
    /// gives the configured one; a debug field other than "true" in any case gives false.
    /// </summary>
    private static void OnQuickpassLoginRequest(string? payload)
    {
        var timeout = Settings.PrefetchTimeout >= 1 ? Settings.PrefetchTimeout : FallbackTimeout;
        var debug = Settings.SdkDebug;
        if (!string.IsNullOrEmpty(payload))
        {
            var fields = payload.Split(Sep);
            if (fields[0].Length > 0)
            {
                s_businessId = fields[0];
            }

            if (fields.Length > 1 && fields[1].Length > 0)
            {
                s_protocolLink = fields[1];
            }

            if (fields.Length > 2 && int.TryParse(fields[2], NumberStyles.Integer, CultureInfo.CurrentCulture, out var asked) && asked >= 1)
            {
                timeout = asked;
            }

            if (fields.Length > 3)
            {
                // Anything that does not read as a flag turns debugging off, the empty field included.
                debug = bool.TryParse(fields[3], out var flag) && flag;
            }
        }

        // The business identifier stays out of the log.
        ConsoleLog.LogError(" ===========  Init OnQuickpassLoginRequest ================ " + "  " +
            timeout.ToString(CultureInfo.InvariantCulture) + " " + (debug ? "True" : "False"));
        QuickpassHandler.Init(s_businessId, timeout, debug);
        QuickpassHandler.PreFetchNumber();
    }

    /// <summary>Event 131128: the default login page, then the page opens.</summary>
    private static void OnQuickpassOnPassLoginRequest()
    {
        QuickpassHandler.SetUiConfig(GetDefaultQuickpassUiConfig());
        QuickpassHandler.OnPassLogin();
    }

    /// <summary>A new record with the default login page (the test page starts from it too).</summary>
    internal static QuickpassUiConfig GetDefaultQuickpassUiConfig() => new()
    {
        statusBarColor = "#ffffff",
        isStatusBarDarkColor = true,
        navBackIcon = "yd_ic_close",
        navBackIconWidth = 15,
        navBackIconHeight = 15,
        navHeight = 50,
        navBackgroundColor = "#ffffff",
        navTitle = "一键登录",
        navTitleSize = 18,
        navTitleColor = "#000000",
        isHideNav = true,
        logoIconName = "yd_ic_logo",
        logoWidth = 70,
        logoHeight = 70,
        logoTopYOffset = 50,
        isHideLogo = true,
        maskNumberColor = "#000000",
        maskNumberSize = 20,
        maskNumberTopYOffset = 60,
        maskNumberBold = true,
        sloganSize = 12,
        sloganColor = "#999999",
        sloganTopYOffset = 110,
        loginBtnText = "易盾一键登录",
        loginBtnTextSize = 16,
        loginBtnTextColor = "#ffffff",
        loginBtnHeight = 48,
        loginBtnBackgroundRes = "yd_btn_bg",
        loginBtnTopYOffset = 180,
        loginBtnMarginLeft = 24,
        loginBtnMarginRight = 24,
        loginBtnBold = true,
        privacyTextColor = "#333333",
        privacyDialogTextColor = "#333333",
        privacyProtocolColor = "#0066FF",
        privacyDialogProtocolColor = "#0066FF",
        privacySize = 12,
        privacyWidth = 280,
        privacyBottomYOffset = 40,
        privacyTextMarginLeft = 6,
        privacyMarginLeft = 16,
        privacyMarginRight = 16,
        isPrivacyTextGravityCenter = true,
        checkBoxGravity = 48,
        privacyTextStart = "我已阅读并同意",
        protocolConnect = "与",
        userProtocolConnect = "和",
        protocolText = "用户协议",
        protocolLink = string.IsNullOrEmpty(s_protocolLink) ? DefaultProtocolLink : s_protocolLink,
        protocol2Text = string.Empty,
        protocol2Link = string.Empty,
        protocol3Text = string.Empty,
        protocol3Link = string.Empty,
        privacyTextEnd = "且授权本机号码登录",
        privacyDialogWidth = 300,
        privacyDialogHeight = 260,
        privacyDialogBg = "yd_bg",
        privacyDialogTitle = "服务与隐私协议",
        privacyDialogTitleSize = 18.0f,
        privacyDialogTitleColor = "#333333",
        privacyDialogTitleMarginTop = 24,
        privacyDialogContentStart = "我已阅读并同意",
        privacyDialogBtnTextSize = 16.0f,
        privacyDialogBtnTextBold = true,
        privacyDialogBtnHeight = 44,
        privacyDialogBtnMarginLeft = 20,
        privacyDialogBtnMarginRight = 20,
        privacyDialogBtnMarginTop = 24,
        privacyDialogBtnAgreeText = "同意",
        privacyDialogBtnAgreeTextColor = "#ffffff",
        privacyDialogBtnDisagreeText = "不同意",
        privacyDialogBtnDisagreeTextColor = "#999999",
        privacyDialogTextSize = 14.0f,
        protocolNavTitleCm = "中国移动服务条款",
        protocolNavTitleCu = "中国联通服务条款",
        protocolNavTitleCt = "中国电信服务条款",
        protocolNavBackIcon = "ic_close",
        protocolNavTitleColor = "#000000",
        protocolNavBackIconWidth = 15,
        protocolNavBackIconHeight = 15,
        protocolNavColor = "#ffffff",
        backgroundImage = "yd_bg",
        isDialogMode = true,
        dialogWidth = 320,
        dialogHeight = 480,
        isProtocolDialogMode = true,
        widgets = new List<Widget>(),
    };

    /// <summary>Back to the state of a fresh run: the configured identifier and link (for tests).</summary>
    internal static void ResetState()
    {
        s_businessId = DefaultBusinessId;
        s_protocolLink = DefaultProtocolLink;
    }
}
