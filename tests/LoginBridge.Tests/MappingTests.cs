using System.Globalization;
using GameMain;
using GamePlatform.JavaBridge;
using GamePlatform.JavaDesktop.Android;
using GamePlatform.JavaDesktop.LoginSdk;
using Sdk = GamePlatform.JavaDesktop.LoginSdk.LoginSdk;

namespace LoginBridge.Tests;

/// <summary>The login-page record mapped onto the stand-in SDK's page builder, read from its journal.</summary>
public class MappingTests
{
    private const string Builder = "com.netease.nis.quicklogin.helper.UnifyUiConfig$Builder";

    // The default page of the event entry (colours as Android's colour ints).
    private const string DefaultPage = """
        setStatusBarColor(-1)
        setStatusBarDarkColor(true)
        setNavigationIcon("yd_ic_close")
        setNavigationBackIconWidth(15)
        setNavigationBackIconHeight(15)
        setNavigationHeight(50)
        setNavigationBackgroundColor(-1)
        setNavigationTitle("一键登录")
        setNavTitleSize(18)
        setNavigationTitleColor(-16777216)
        setHideNavigation(true)
        setLogoIconName("yd_ic_logo")
        setLogoWidth(70)
        setLogoHeight(70)
        setLogoTopYOffset(50)
        setHideLogo(true)
        setMaskNumberSize(20)
        setMaskNumberColor(-16777216)
        setMaskNumberTopYOffset(60)
        setMaskNumberBold(true)
        setSloganSize(12)
        setSloganColor(-6710887)
        setSloganTopYOffset(110)
        setLoginBtnText("易盾一键登录")
        setLoginBtnBackgroundRes("yd_btn_bg")
        setLoginBtnTextColor(-1)
        setLoginBtnTextSize(16)
        setLoginBtnHeight(48)
        setLoginBtnTopYOffset(180)
        setLoginBtnMarginLeft(24)
        setLoginBtnMarginRight(24)
        setLoginBtnBold(true)
        setPrivacyTextColor(-13421773)
        setPrivacyDialogTextColor(-13421773)
        setPrivacyProtocolColor(-16750849)
        setPrivacyDialogProtocolColor(-16750849)
        setPrivacySize(12)
        setPrivacyWidth(280)
        setPrivacyBottomYOffset(40)
        setPrivacyTextMarginLeft(6)
        setPrivacyMarginLeft(16)
        setPrivacyMarginRight(16)
        setPrivacyTextGravityCenter(true)
        setCheckBoxGravity(48)
        setPrivacyTextStart("我已阅读并同意")
        setProtocolConnect("与")
        setUserProtocolConnect("和")
        setProtocolText("用户协议")
        setProtocolLink("https://agreement.test/ggdetail.html")
        setProtocol2Text("")
        setProtocol2Link("")
        setProtocol3Text("")
        setProtocol3Link("")
        setPrivacyTextEnd("且授权本机号码登录")
        setPrivacyDialogWidth(300)
        setPrivacyDialogHeight(260)
        setPrivacyDialogBg("yd_bg")
        setPrivacyDialogTitle("服务与隐私协议")
        setPrivacyDialogTitleSize(18.0f)
        setPrivacyDialogTitleColor(-13421773)
        setPrivacyDialogTitleMarginTop(24)
        setPrivacyDialogContentStart("我已阅读并同意")
        setPrivacyDialogTextSize(14.0f)
        setPrivacyDialogBtnTextSize(16.0f)
        setIsPrivacyDialogBtnTextBold(true)
        setPrivacyDialogBtnHeight(44)
        setPrivacyDialogBtnMarginLeft(20)
        setPrivacyDialogBtnMarginRight(20)
        setPrivacyDialogBtnMarginTop(24)
        setPrivacyDialogBtnAgreeText("同意")
        setPrivacyDialogBtnAgreeTextColor(-1)
        setPrivacyDialogBtnDisagreeText("不同意")
        setPrivacyDialogBtnDisagreeTextColor(-6710887)
        setProtocolPageNavTitle("中国移动服务条款", "中国联通服务条款", "中国电信服务条款")
        setProtocolPageNavBackIcon("ic_close")
        setProtocolPageNavTitleColor(-16777216)
        setProtocolPageNavBackIconWidth(15)
        setProtocolPageNavBackIconHeight(15)
        setProtocolPageNavColor(-1)
        setBackgroundImage("yd_bg")
        setProtocolBackgroundImage("yd_bg")
        setDialogMode(true, 320, 480, 0, 0, false)
        setProtocolDialogMode(true)
        """;

    // The test page's look: the default one with the test page's changes.
    private const string TestPage = """
        setStatusBarColor(-256)
        setStatusBarDarkColor(true)
        setNavigationIcon("yd_ic_close")
        setNavigationBackIconWidth(15)
        setNavigationBackIconHeight(15)
        setNavigationHeight(50)
        setNavigationBackgroundColor(-16776961)
        setNavigationTitle("一键登录/注册")
        setNavTitleSize(20)
        setNavTitleBold(true)
        setNavigationTitleColor(-1)
        setLogoIconName("yd_ic_logo")
        setLogoWidth(70)
        setLogoHeight(70)
        setLogoTopYOffset(50)
        setMaskNumberSize(15)
        setMaskNumberColor(-16776961)
        setMaskNumberTopYOffset(150)
        setMaskNumberBold(true)
        setSloganSize(15)
        setSloganColor(-16711936)
        setSloganTopYOffset(200)
        setSloganBold(true)
        setLoginBtnText("同意协议并登录")
        setLoginBtnBackgroundRes("yd_btn_bg")
        setLoginBtnTextColor(-1)
        setLoginBtnTextSize(15)
        setLoginBtnHeight(45)
        setLoginBtnTopYOffset(250)
        setLoginBtnMarginLeft(8)
        setLoginBtnMarginRight(8)
        setLoginBtnBold(true)
        setPrivacyTextColor(-16711681)
        setPrivacyProtocolColor(-65281)
        setPrivacySize(12)
        setPrivacyBold(true)
        setPrivacyWidth(160)
        setPrivacyBottomYOffset(50)
        setPrivacyTextMarginLeft(6)
        setPrivacyMarginLeft(6)
        setPrivacyMarginRight(6)
        setCheckBoxGravity(48)
        setPrivacyTextStart("登录即同意")
        setProtocolText("服务条款一")
        setProtocolLink("https://public.test/page")
        setProtocol2Text("隐私协议")
        setProtocol2Link("https://public.test/page")
        setProtocol3Text("服务条款三")
        setProtocol3Link("https://public.test/page")
        setPrivacyTextEnd("且授权易盾一键登录SDK使用本机号码")
        setPrivacyDialogWidth(291)
        setPrivacyDialogHeight(248)
        setPrivacyDialogTitle("用户协议和隐私政策")
        setPrivacyDialogTitleSize(18.0f)
        setPrivacyDialogTitleColor(-6710887)
        setPrivacyDialogTitleMarginTop(25)
        setIsPrivacyDialogTitleBold(true)
        setPrivacyDialogContentStart("我已阅读并同意")
        setPrivacyDialogTextSize(14.0f)
        setPrivacyDialogBtnTextSize(16.0f)
        setIsPrivacyDialogBtnTextBold(true)
        setPrivacyDialogBtnHeight(40)
        setPrivacyDialogBtnMarginLeft(16)
        setPrivacyDialogBtnMarginRight(16)
        setPrivacyDialogBtnMarginTop(25)
        setPrivacyDialogBtnAgreeText("同意")
        setPrivacyDialogBtnAgreeTextColor(-1)
        setPrivacyDialogBtnDisagreeText("不同意")
        setPrivacyDialogBtnDisagreeTextColor(-6710887)
        setProtocolPageNavTitle("中国移动服务条款", "中国联通服务条款", "中国电信服务条款")
        setProtocolPageNavBackIcon("ic_close")
        setProtocolPageNavTitleColor(-1)
        setProtocolPageNavBackIconWidth(15)
        setProtocolPageNavBackIconHeight(15)
        setProtocolNavTitleBold(true)
        setProtocolPageNavColor(-16776961)
        """;

    [Fact]
    public void A_fresh_record_calls_no_setter_only_the_click_listener_the_build_and_the_hand_over()
    {
        using var run = new BridgeHarness();
        QuickpassHandler.Init("b0", 6000, true);
        QuickpassHandler.SetUiConfig(new QuickpassUiConfig());

        Assert.Equal(["<init>()", "setClickEventListener(listener)", "build(context)"], BuilderCalls());
        var handOver = Assert.Single(LoginSdkJournal.Of("setUnifyUiConfig"));
        Assert.Same(Sdk.Current!.Config, handOver[0]);
        Assert.NotNull(handOver[0]);
    }

    [Fact]
    public void The_default_page_of_the_event_entry_maps_row_by_row()
    {
        using var run = new BridgeHarness();
        BridgeHarness.RunStartupHook();
        GamePlatform.Framework.GameEvent.Send(QuickpassEvents.QuickpassLoginRequest, string.Empty);
        GamePlatform.Framework.GameEvent.Send(QuickpassEvents.QuickpassOnPassLoginRequest);

        var calls = BuilderCalls();
        Assert.Equal(["<init>()", .. Lines(DefaultPage), "setClickEventListener(listener)", "build(context)"], calls);
        Assert.Equal(["setUnifyUiConfig", "onePass"], run.SdkCalls(Sdk.JavaName).Select(c => c.Member).SkipWhile(m => m != "setUnifyUiConfig"));
    }

    [Fact]
    public void The_test_page_maps_row_by_row_with_its_custom_text_view()
    {
        using var run = new BridgeHarness();
        var page = new GamePlatform.Engine.SceneObject("page", null).AddComponent<TestBehaviourScript>();
        page.BtnInit();
        LoginSdkJournal.Clear();
        page.BtnOnPassLogin();

        var calls = BuilderCalls();
        Assert.Equal(["<init>()", .. Lines(TestPage), "setClickEventListener(listener)", "addCustomView(view, \"title\", 0, listener)", "build(context)"], calls);
        var view = Assert.IsType<TextView>(LoginSdkJournal.Of("addCustomView").Single()[0]);
        Assert.Equal(("其他登录方式", 17, 12f, unchecked((int)0xFFFFFFFF), "title"), (view.Text, view.Gravity, view.TextSize, view.TextColor, view.Tag));
        var layout = Assert.IsType<RelativeLayoutParams>(view.LayoutParams);
        Assert.Equal((600, 90, 620), (layout.width, layout.height, layout.topMargin));
        Assert.Equal(-1, layout.getRule(RelativeLayout.CENTER_HORIZONTAL));
        Assert.NotNull(view.Background);
        Assert.Equal(["Awake", "init", "OnPassLogin"], run.Lines);
    }

    public static TheoryData<string, Action<QuickpassUiConfig>, string[]> Rows => new()
    {
        { "false-only flags", c => { c.privacyState = false; c.isShowLoading = false; c.backPressedAvailable = false; },
            ["setPrivacyState(false)", "setLoadingVisible(false)", "setBackPressedAvailable(false)"] },
        { "empty text is set", c => c.protocol2Text = string.Empty, ["setProtocol2Text(\"\")"] },
        { "line spacing needs both", c => c.privacyLineSpacingAdd = 1.5f, [] },
        { "line spacing", c => { c.privacyLineSpacingAdd = 1.5f; c.privacyLineSpacingMul = 1.2f; }, ["setPrivacyLineSpacing(1.5f, 1.2f)"] },
        { "two carrier titles", c => { c.protocolNavTitleCm = "a"; c.protocolNavTitleCu = "b"; }, [] },
        { "three carrier titles", c => { c.protocolNavTitleCm = "a"; c.protocolNavTitleCu = "b"; c.protocolNavTitleCt = "c"; }, ["setProtocolPageNavTitle(\"a\", \"b\", \"c\")"] },
        { "video without image", c => c.backgroundVideo = "v.mp4", ["setBackgroundVideo(\"v.mp4\", null)"] },
        { "enter animation alone", c => c.enterAnimation = "in", [] },
        { "both animations", c => { c.enterAnimation = "in"; c.exitAnimation = "out"; }, ["setActivityTranslateAnimation(\"in\", \"out\")"] },
        { "dialog numbers without the flag", c => { c.dialogWidth = 3; c.dialogX = 4; }, [] },
        { "dialog with zeros", c => { c.isDialogMode = true; c.isBottomDialog = true; }, ["setDialogMode(true, 0, 0, 0, 0, true)"] },
        { "background image twice", c => c.backgroundImage = "yd_bg", ["setBackgroundImage(\"yd_bg\")", "setProtocolBackgroundImage(\"yd_bg\")"] },
        { "kinds of value", c => { c.navTitleColor = "#0066FF"; c.privacyTextStartSize = 13f; c.checkBoxWith = -4; c.virtualButtonHidden = true; },
            ["setNavigationTitleColor(-16750849)", "setPrivacyCheckBoxWidth(-4)", "setPrivacyTextStartSize(13.0f)", "setVirtualButtonHidden(true)"] },
        { "an empty widget list", c => c.widgets = [], [] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Rows_are_called_only_when_their_fields_are_set(string rows, Action<QuickpassUiConfig> fill, string[] expected)
    {
        using var run = new BridgeHarness();
        var config = new QuickpassUiConfig();
        fill(config);
        QuickpassHandler.SetUiConfig(config);

        _ = rows; // names the case in the test output
        Assert.Equal(["<init>()", .. expected, "setClickEventListener(listener)", "build(context)"], BuilderCalls());
    }

    public static TheoryData<float, Widget, int, int, (int Verb, int Subject)[], (int Left, int Top, int Right, int Bottom)> WidgetLayouts => new()
    {
        { 2.0f, new Widget { type = "TextView", top = 310, width = 300, height = 45 }, 600, 90, [(14, -1)], (0, 620, 0, 0) },
        { 2.75f, new Widget { type = "TextView", top = 310, width = 300, height = 45 }, 825, 124, [(14, -1)], (0, 853, 0, 0) },
        { 0.75f, new Widget { type = "Button", width = 1 }, 1, -2, [(14, -1)], (0, 0, 0, 0) },
        { 2.75f, new Widget { type = "Button", width = 0, height = -1 }, -2, -2, [(14, -1)], (0, 0, 0, 0) },
        { 1.5f, new Widget { type = "ImageView", left = -10, width = 10 }, 15, -2, [(9, 15)], (-14, 0, 0, 0) },
        { 2.0f, new Widget { type = "TextView", left = 8, right = 12, bottom = 20 }, -2, -2, [(9, 15), (11, 15), (12, 15)], (16, 0, 24, 40) },
    };

    [Theory]
    [MemberData(nameof(WidgetLayouts))]
    public void Widget_sizes_rules_and_margins_follow_the_display_density(
        float density, Widget widget, int width, int height, (int Verb, int Subject)[] rules, (int Left, int Top, int Right, int Bottom) margins)
    {
        using var run = new BridgeHarness(density);
        QuickpassHandler.SetUiConfig(new QuickpassUiConfig { widgets = [widget] });

        var view = (View)LoginSdkJournal.Of("addCustomView").Single()[0]!;
        var layout = Assert.IsType<RelativeLayoutParams>(view.LayoutParams);
        Assert.Equal((width, height), (layout.width, layout.height));
        var on = Enumerable.Range(0, 22).Where(verb => layout.getRule(verb) != 0).Select(verb => (verb, layout.getRule(verb)));
        Assert.Equal(rules, on);
        Assert.Equal(margins, (layout.leftMargin, layout.topMargin, layout.rightMargin, layout.bottomMargin));
    }

    [Fact]
    public void Widgets_of_unknown_kinds_are_left_out_image_views_get_no_text_and_a_missing_id_goes_as_null()
    {
        using var run = new BridgeHarness();
        QuickpassHandler.SetUiConfig(new QuickpassUiConfig
        {
            widgets =
            [
                new Widget { viewId = "skipped", type = "button", text = "x" },
                new Widget { viewId = "pic", type = "ImageView", text = "ignored", textSize = 30f, textColor = "not a colour", backgroundColor = "#ff0000", backgroundImage = "yd_bg" },
                new Widget { type = "Button", isGravityCenter = false, backgroundColor = "#ff0000" },
                new Widget { viewId = "none", type = null },
            ],
        });

        var added = LoginSdkJournal.Of("addCustomView");
        Assert.Equal(["pic", null], added.Select(a => a[1]));
        Assert.All(added, a => Assert.Equal(0, a[2]));
        var image = Assert.IsType<ImageView>(added[0][0]);
        Assert.Equal("pic", image.Tag);

        // The colour is set first and the image second, so the image is the background that stays.
        Assert.Equal(("yd_bg", (int?)null), (image.Background?.Name, image.BackgroundColor));
        var button = Assert.IsType<Button>(added[1][0]);
        Assert.Equal((string.Empty, (object?)null, unchecked((int)0xFFFF0000)), (button.Text, button.Tag, button.BackgroundColor));
        Assert.NotEqual(17, button.Gravity);
    }

    [Fact]
    public void Custom_view_and_page_clicks_are_logged_with_the_tag_or_nothing()
    {
        using var run = new BridgeHarness();
        var activity = new JavaClass("launcher.engine.EngineHost").GetStatic<JavaObject>("activity");
        var tagged = new JavaObject("android.widget.TextView", activity);
        tagged.Call("setTag", "title");
        var untagged = new JavaObject("android.widget.Button", activity);

        new CustomViewListener().onClick(activity, activity, tagged);
        new CustomViewListener().onClick(activity, activity, untagged);
        new ClickEventListener().onClick(2, -1);

        Assert.Equal(["自定义view被点击 title", "自定义view被点击 ", "被点击的view为：2 协议复选框状态为：-1"], run.Lines);
    }

    [Theory]
    [InlineData("#fff", null)]
    [InlineData(null, "nowhere_drawable")]
    public void A_failure_on_the_java_side_ends_the_mapping_and_the_sdk_keeps_its_earlier_page(string? colour, string? drawable)
    {
        using var run = new BridgeHarness();
        QuickpassHandler.Init("b0", 6000, true);
        QuickpassHandler.SetUiConfig(new QuickpassUiConfig { navTitle = "earlier" });
        var earlier = Sdk.Current!.Config;
        LoginSdkJournal.Clear();

        var config = new QuickpassUiConfig
        {
            navTitle = "later",
            widgets = [new Widget { type = "TextView", textColor = colour, backgroundImage = drawable }, new Widget { type = "TextView", viewId = "after" }],
        };
        var failure = Assert.Throws<JavaBridgeException>(() => QuickpassHandler.SetUiConfig(config));

        Assert.NotNull(failure.JavaExceptionName);
        Assert.Empty(LoginSdkJournal.Of("addCustomView"));
        Assert.Empty(LoginSdkJournal.Of("build"));
        Assert.Empty(LoginSdkJournal.Of("setUnifyUiConfig"));
        Assert.Same(earlier, Sdk.Current.Config);
    }

    [Fact]
    public void Without_the_sdk_the_page_is_still_built_and_then_dropped_with_a_log_line()
    {
        using var run = new BridgeHarness();
        QuickpassHandler.SetUiConfig(new QuickpassUiConfig { navTitle = "t", widgets = [new Widget { type = "TextView" }] });

        Assert.Equal(["<init>()", "setNavigationTitle(\"t\")", "setClickEventListener(listener)", "addCustomView(view, null, 0, listener)", "build(context)"], BuilderCalls());
        Assert.Empty(LoginSdkJournal.Of("setUnifyUiConfig"));
        Assert.Equal(["号码认证单例对象为空"], run.Lines);
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    private static List<string> BuilderCalls() =>
        LoginSdkJournal.Entries.Where(e => e.ClassName == Builder).Select(e => e.Member + "(" + string.Join(", ", e.Arguments.Select(Describe)) + ")").ToList();

    private static string Describe(object? value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        float f => f.ToString("0.0###", CultureInfo.InvariantCulture) + "f",
        int i => i.ToString(CultureInfo.InvariantCulture),
        string s => "\"" + s + "\"",
        Context => "context",
        View => "view",
        _ => "listener",
    };
}
