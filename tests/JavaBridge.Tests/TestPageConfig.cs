/*
 * Drives the login SDK's builder purely through JavaObject calls, naming classes, methods and
 * fields as text. Apply first sends the page settings, then lays out a text view and adds it to
 * the same builder, and finally builds the configuration and sets it on the SDK object it was
 * given. Activity and context come from LoginSdkHarness, so the harness must have them ready
 * before Apply is called. Color supplies the integer colours for both the page and the view.
 */
using GamePlatform.JavaBridge;

namespace JavaBridge.Tests;

/// <summary>
/// Builds a login-page configuration through the bridge the way the login bridge maps its record: builder
/// setters, a click listener, one custom text view laid out in pixels from dp, build, hand-over to the SDK.
/// </summary>
internal static class TestPageConfig
{
    /// <summary>
    /// Android's parseColor gives a six-digit colour full alpha, so "#ffff00" comes back as
    /// 0xFFFFFF00, which is -256 as a signed int.
    /// </summary>
    public static int Color(string text) => new JavaClass("android.graphics.Color").CallStatic<int>("parseColor", text);

    /// <summary>
    /// The flags only add setter calls; with a flag at its default the setter is skipped and the
    /// builder keeps its own value. The built configuration is returned as well as set, so a caller
    /// can inspect it.
    /// </summary>
    public static JavaObject Apply(JavaObject sdk, bool agreed, bool dialogMode = false, ClickListener? clicks = null, CustomViewListener? customClicks = null, bool dialogAuto = false, bool noLoading = false)
    {
        var builder = new JavaObject("com.netease.nis.quicklogin.helper.UnifyUiConfig$Builder");
        builder.Call<JavaObject>("setStatusBarColor", Color("#ffff00"));
        builder.Call<JavaObject>("setNavigationBackgroundColor", Color("#0000ff"));
        builder.Call<JavaObject>("setNavigationTitle", "一键登录/注册");
        builder.Call<JavaObject>("setNavTitleSize", 20);
        builder.Call<JavaObject>("setNavigationTitleColor", Color("#ffffff"));
        builder.Call<JavaObject>("setMaskNumberColor", Color("#0000ff"));
        builder.Call<JavaObject>("setMaskNumberSize", 15);
        builder.Call<JavaObject>("setMaskNumberTopYOffset", 150);
        builder.Call<JavaObject>("setSloganSize", 15);
        builder.Call<JavaObject>("setSloganColor", Color("#00ff00"));
        builder.Call<JavaObject>("setSloganTopYOffset", 200);
        builder.Call<JavaObject>("setLoginBtnText", "同意协议并登录");
        builder.Call<JavaObject>("setLoginBtnTextSize", 15);
        builder.Call<JavaObject>("setLoginBtnHeight", 45);
        builder.Call<JavaObject>("setLoginBtnBackgroundRes", "yd_btn_bg");
        builder.Call<JavaObject>("setLoginBtnTopYOffset", 250);
        builder.Call<JavaObject>("setLoginBtnMarginLeft", 8);
        builder.Call<JavaObject>("setLoginBtnMarginRight", 8);
        builder.Call<JavaObject>("setPrivacyTextColor", Color("#00aaaa"));
        builder.Call<JavaObject>("setPrivacyProtocolColor", Color("#ff00ff"));
        builder.Call<JavaObject>("setPrivacyBottomYOffset", 50);
        builder.Call<JavaObject>("setPrivacyMarginLeft", 16);
        builder.Call<JavaObject>("setPrivacyMarginRight", 16);
        // Only the unticked state is sent. When agreed is true the builder's own privacy state
        // stands, so this call does not force it to true.
        if (!agreed)
        {
            builder.Call<JavaObject>("setPrivacyState", false);
        }
        builder.Call<JavaObject>("setPrivacyTextStart", "登录即同意");
        builder.Call<JavaObject>("setProtocolText", "服务条款一");
        builder.Call<JavaObject>("setProtocol2Text", "隐私协议");
        builder.Call<JavaObject>("setProtocol3Text", "服务条款三");
        builder.Call<JavaObject>("setPrivacyTextEnd", "且授权使用本机号码");
        builder.Call<JavaObject>("setPrivacyDialogWidth", 291);
        builder.Call<JavaObject>("setPrivacyDialogHeight", 248);
        builder.Call<JavaObject>("setPrivacyDialogTitle", "用户协议和隐私政策");
        builder.Call<JavaObject>("setPrivacyDialogTitleColor", Color("#999999"));
        builder.Call<JavaObject>("setPrivacyDialogBtnAgreeText", "同意");
        builder.Call<JavaObject>("setPrivacyDialogBtnDisagreeText", "不同意");
        if (dialogAuto)
        {
            builder.Call<JavaObject>("setPrivacyDialogAuto", true);
        }
        if (noLoading)
        {
            builder.Call<JavaObject>("setLoadingVisible", false);
        }
        if (dialogMode)
        {
            builder.Call<JavaObject>("setDialogMode", true, 320, 480, 0, 0, false);
        }
        // A null argument is replaced by a new listener, so the builder receives a listener object
        // either way.
        builder.Call<JavaObject>("setClickEventListener", (object?)clicks ?? new ClickListener());

        var activity = LoginSdkHarness.Activity;
        var view = new JavaObject("android.widget.TextView", activity);
        view.Call("setText", "其他登录方式");
        view.Call("setGravity", 17);
        view.Call("setTextSize", 12f);
        view.Call("setTextColor", Color("#ffffff"));
        view.Call("setTag", "title");
        var resources = activity.Call<JavaObject>("getResources");
        var density = resources.Call<JavaObject>("getDisplayMetrics").Get<float>("density");
        // Adding 0.5 before the cast cuts off the fraction rounds a positive size to the nearest
        // pixel. At density 2.625, 45 dp is 118.125 and gives 118, while 310 dp is 813.75 and
        // gives 814.
        int Px(int dp) => (int)((dp * density) + 0.5f);
        var layout = new JavaObject("android.widget.RelativeLayout$LayoutParams", Px(300), Px(45));
        // The margin is a public Java field of the layout parameters, hence Set and not Call.
        layout.Set("topMargin", Px(310));
        layout.Call("addRule", 14);
        view.Call("setLayoutParams", layout);
        // The drawable is looked up by name in the app's own package. Android returns 0 for an
        // unknown name, and getDrawable then fails, so the resource must exist under this name.
        var id = resources.Call<int>("getIdentifier", "yd_btn_bg", "drawable", activity.Call<string>("getPackageName"));
        view.Call("setBackground", resources.Call<JavaObject>("getDrawable", id));
        builder.Call<JavaObject>("addCustomView", view, "title", 0, (object?)customClicks ?? new CustomViewListener());

        // Build has to follow the last setter and addCustomView, since the configuration is made
        // from what the builder holds at that moment.
        var config = builder.Call<JavaObject>("build", LoginSdkHarness.Context);
        sdk.Call("setUnifyUiConfig", config);
        return config;
    }
}
