using GamePlatform.Engine;
using GamePlatform.Framework;

namespace GameMain;

/// <summary>
/// The login bridge's test page: three buttons drive the SDK facade directly, without the bridge's events.
/// The scene binds its buttons to the three handlers; the results come back as events 131126 and 131125.
/// </summary>
public class TestBehaviourScript : Component
{
    /// <summary>Initialises the SDK with the test page's business identifier, without debugging.</summary>
    public void BtnInit()
    {
        ConsoleLog.Log("init");
        QuickpassHandler.Init(Modules.GlobalSettings.Login.TestBusinessId, 6000, false);
    }

    public void BtnPreFetchNumber()
    {
        ConsoleLog.Log("PreFetchNumber");
        QuickpassHandler.PreFetchNumber();
    }

    /// <summary>Opens the login page with the test look: the default one recoloured, with one custom text view.</summary>
    public void BtnOnPassLogin()
    {
        ConsoleLog.Log("OnPassLogin");
        QuickpassHandler.SetUiConfig(TestUiConfig());
        QuickpassHandler.OnPassLogin();
    }

    protected override void OnCreated() => ConsoleLog.Log("Awake");

    protected override void OnStart() => ConsoleLog.Log("Start");

    internal static QuickpassUiConfig TestUiConfig()
    {
        var testAddress = Modules.GlobalSettings.Login.TestAddress;
        var config = QuickpassEntry.GetDefaultQuickpassUiConfig();
        config.statusBarColor = "#ffff00";
        config.navBackgroundColor = "#0000ff";
        config.navTitle = "一键登录/注册";
        config.navTitleSize = 20;
        config.isNavTitleBold = true;
        config.navTitleColor = "#ffffff";
        config.isHideNav = false;
        config.isHideLogo = false;
        config.maskNumberColor = "#0000ff";
        config.maskNumberSize = 15;
        config.maskNumberTopYOffset = 150;
        config.sloganSize = 15;
        config.sloganColor = "#00ff00";
        config.sloganTopYOffset = 200;
        config.sloganBold = true;
        config.loginBtnText = "同意协议并登录";
        config.loginBtnTextSize = 15;
        config.loginBtnHeight = 45;
        config.loginBtnTopYOffset = 250;
        config.loginBtnMarginLeft = 8;
        config.loginBtnMarginRight = 8;
        config.privacyTextColor = "#00ffff";
        config.privacyDialogTextColor = null;
        config.privacyProtocolColor = "#ff00ff";
        config.privacyDialogProtocolColor = null;
        config.privacyBold = true;
        config.privacyWidth = 160;
        config.privacyBottomYOffset = 50;
        config.privacyMarginLeft = 6;
        config.privacyMarginRight = 6;
        config.isPrivacyTextGravityCenter = false;
        config.privacyTextStart = "登录即同意";
        config.protocolConnect = null;
        config.userProtocolConnect = null;
        config.protocolText = "服务条款一";
        config.protocolLink = testAddress;
        config.protocol2Text = "隐私协议";
        config.protocol2Link = testAddress;
        config.protocol3Text = "服务条款三";
        config.protocol3Link = testAddress;
        config.privacyTextEnd = "且授权易盾一键登录SDK使用本机号码";
        config.privacyDialogWidth = 291;
        config.privacyDialogHeight = 248;
        config.privacyDialogBg = null;
        config.privacyDialogTitle = "用户协议和隐私政策";
        config.privacyDialogTitleColor = "#999999";
        config.privacyDialogTitleMarginTop = 25;
        config.privacyDialogTitleBold = true;
        config.privacyDialogBtnHeight = 40;
        config.privacyDialogBtnMarginLeft = 16;
        config.privacyDialogBtnMarginRight = 16;
        config.privacyDialogBtnMarginTop = 25;
        config.protocolNavTitleColor = "#ffffff";
        config.protocolNavTitleBold = true;
        config.protocolNavColor = "#0000ff";
        config.backgroundImage = null;
        config.isDialogMode = false;
        config.dialogWidth = 0;
        config.dialogHeight = 0;
        config.isProtocolDialogMode = false;
        config.widgets = [TitleView];
        return config;
    }

    private static Widget TitleView => new()
    {
        viewId = "title",
        type = "TextView",
        text = "其他登录方式",
        textSize = 12.0f,
        textColor = "#ffffff",
        left = 0,
        top = 310,
        right = 0,
        bottom = 0,
        width = 300,
        height = 45,
        backgroundColor = null,
        backgroundImage = "yd_btn_bg",
        isGravityCenter = true,
        positionType = 0,
    };
}
