/*
 * Turns a QuickpassUiConfig record into the SDK's Java page builder, one setter call per value,
 * and hands the built page to the SDK object. SetUiConfig walks the record through small typed
 * helpers that stay silent for a value at its neutral state, so the builder's own default holds
 * there. Each custom widget then becomes an Android view in AddCustomView, and the page is built
 * last. The SDK object in objQuickLogin must exist by then for the page to be kept. QuickpassEntry
 * calls SetUiConfig before OnPassLogin, so the page is configured before it opens.
 */
using GamePlatform.Engine;
using GamePlatform.JavaBridge;

namespace GameMain;

public static partial class QuickpassHandler
{
    /// <summary>
    /// The $ is Java's binary form for a nested class, here and in LayoutParamsClass; a lookup by
    /// name with a dot in that place finds no class.
    /// </summary>
    private const string PageBuilderClass = "com.netease.nis.quicklogin.helper.UnifyUiConfig$Builder";
    private const string ColorClass = "android.graphics.Color";
    private const string LayoutParamsClass = "android.widget.RelativeLayout$LayoutParams";

    // Android's values for the layout calls of custom views.
    private const int GravityCenter = 17;
    /// <summary>
    /// Stands in for a width or height that comes to 0 pixels: the view then takes the size of its
    /// content.
    /// </summary>
    private const int WrapContent = -2;
    /// <summary>
    /// This and the next two are RelativeLayout rule numbers, each passed with RuleSubject. There
    /// is none for the top edge, because a RelativeLayout places a child there when no vertical
    /// rule applies.
    /// </summary>
    private const int AlignParentLeft = 9;
    private const int AlignParentRight = 11;
    private const int AlignParentBottom = 12;
    /// <summary>
    /// Goes through the one-argument addRule, which turns the rule on by itself and so needs no
    /// subject.
    /// </summary>
    private const int CenterHorizontal = 14;

    // The subject handed with each parent-edge rule; Android counts any subject but 0 as "on".
    private const int RuleSubject = 15;

    /// <summary>
    /// Builds the SDK's login-page configuration from <paramref name="uiConfig"/> (every field that is set, in the
    /// builder's fixed order, then the custom views) and hands it to the SDK. Without an initialised SDK the page
    /// is still built and then dropped with a log line. A Java-side failure (a colour text Android rejects, a
    /// drawable the application lacks) ends the call and reaches the caller; the SDK keeps its earlier page.
    /// </summary>
    public static void SetUiConfig(QuickpassUiConfig uiConfig)
    {
        // Rejects a null record before any Java object is created.
        ArgumentNullException.ThrowIfNull(uiConfig);
        // A new builder for each call: a value skipped below falls back to the SDK's default, not
        // to what an earlier page had set.
        var builder = new JavaObject(PageBuilderClass);

        // From here on the setter names are plain strings resolved in Java at run time, so the C#
        // compiler catches neither a misspelt name nor a wrong argument type. The helpers discard
        // the object a setter returns and go on using the same builder instance.
        Colour(builder, "setStatusBarColor", uiConfig.statusBarColor);
        Flag(builder, "setStatusBarDarkColor", uiConfig.isStatusBarDarkColor);
        Text(builder, "setNavigationIcon", uiConfig.navBackIcon);
        Number(builder, "setNavigationBackIconWidth", uiConfig.navBackIconWidth);
        Number(builder, "setNavigationBackIconHeight", uiConfig.navBackIconHeight);
        Number(builder, "setNavigationIconGravity", uiConfig.navBackIconGravity);
        Number(builder, "setNavigationIconMargin", uiConfig.navBackIconMargin);
        Flag(builder, "setHideNavigationBackIcon", uiConfig.isHideBackIcon);
        Number(builder, "setNavigationHeight", uiConfig.navHeight);
        Colour(builder, "setNavigationBackgroundColor", uiConfig.navBackgroundColor);
        Text(builder, "setNavigationTitle", uiConfig.navTitle);
        // The plain size and the dp size are independent fields: if both are non-zero, both
        // setters are called, the dp one second. The default record sets only the plain one, 18.
        // The other size pairs below work the same way.
        Number(builder, "setNavTitleSize", uiConfig.navTitleSize);
        Number(builder, "setNavTitleDpSize", uiConfig.navTitleDpSize);
        Flag(builder, "setNavTitleBold", uiConfig.isNavTitleBold);
        Colour(builder, "setNavigationTitleColor", uiConfig.navTitleColor);
        // Hiding the bar does not skip its other settings: the default record sends title, colours
        // and icon as well as this flag.
        Flag(builder, "setHideNavigation", uiConfig.isHideNav);
        Text(builder, "setLogoIconName", uiConfig.logoIconName);
        Number(builder, "setLogoWidth", uiConfig.logoWidth);
        Number(builder, "setLogoHeight", uiConfig.logoHeight);
        Number(builder, "setLogoTopYOffset", uiConfig.logoTopYOffset);
        Number(builder, "setLogoBottomYOffset", uiConfig.logoBottomYOffset);
        Number(builder, "setLogoXOffset", uiConfig.logoXOffset);
        Flag(builder, "setHideLogo", uiConfig.isHideLogo);
        Number(builder, "setMaskNumberSize", uiConfig.maskNumberSize);
        Number(builder, "setMaskNumberDpSize", uiConfig.maskNumberDpSize);
        Colour(builder, "setMaskNumberColor", uiConfig.maskNumberColor);
        Number(builder, "setMaskNumberXOffset", uiConfig.maskNumberXOffset);
        Text(builder, "setMaskNumberBackgroundRes", uiConfig.maskNumberBackgroundRes);
        Number(builder, "setMaskNumberTopYOffset", uiConfig.maskNumberTopYOffset);
        Number(builder, "setMaskNumberBottomYOffset", uiConfig.maskNumberBottomYOffset);
        Flag(builder, "setMaskNumberBold", uiConfig.maskNumberBold);
        Number(builder, "setSloganSize", uiConfig.sloganSize);
        Number(builder, "setSloganDpSize", uiConfig.sloganDpSize);
        Colour(builder, "setSloganColor", uiConfig.sloganColor);
        Number(builder, "setSloganTopYOffset", uiConfig.sloganTopYOffset);
        Number(builder, "setSloganBottomYOffset", uiConfig.sloganBottomYOffset);
        Number(builder, "setSloganXOffset", uiConfig.sloganXOffset);
        Flag(builder, "setSloganBold", uiConfig.sloganBold);
        Text(builder, "setLoginBtnText", uiConfig.loginBtnText);
        Text(builder, "setLoginBtnBackgroundRes", uiConfig.loginBtnBackgroundRes);
        Colour(builder, "setLoginBtnTextColor", uiConfig.loginBtnTextColor);
        Number(builder, "setLoginBtnTextSize", uiConfig.loginBtnTextSize);
        Number(builder, "setLoginBtnTextDpSize", uiConfig.loginBtnTextDpSize);
        Number(builder, "setLoginBtnHeight", uiConfig.loginBtnHeight);
        Number(builder, "setLoginBtnWidth", uiConfig.loginBtnWidth);
        Number(builder, "setLoginBtnTopYOffset", uiConfig.loginBtnTopYOffset);
        Number(builder, "setLoginBtnBottomYOffset", uiConfig.loginBtnBottomYOffset);
        Number(builder, "setLoginBtnXOffset", uiConfig.loginBtnXOffset);
        Number(builder, "setLoginBtnMarginLeft", uiConfig.loginBtnMarginLeft);
        Number(builder, "setLoginBtnMarginRight", uiConfig.loginBtnMarginRight);
        Flag(builder, "setLoginBtnBold", uiConfig.loginBtnBold);
        Colour(builder, "setPrivacyTextColor", uiConfig.privacyTextColor);
        Colour(builder, "setPrivacyDialogTextColor", uiConfig.privacyDialogTextColor);
        Colour(builder, "setPrivacyProtocolColor", uiConfig.privacyProtocolColor);
        Colour(builder, "setPrivacyDialogProtocolColor", uiConfig.privacyDialogProtocolColor);
        Number(builder, "setPrivacySize", uiConfig.privacySize);
        Number(builder, "setPrivacyDpSize", uiConfig.privacyDpSize);
        Flag(builder, "setPrivacyBold", uiConfig.privacyBold);
        Number(builder, "setPrivacyWidth", uiConfig.privacyWidth);
        Number(builder, "setPrivacyTopYOffset", uiConfig.privacyTopYOffset);
        Number(builder, "setPrivacyBottomYOffset", uiConfig.privacyBottomYOffset);
        Number(builder, "setPrivacyTextMarginLeft", uiConfig.privacyTextMarginLeft);
        Number(builder, "setPrivacyMarginLeft", uiConfig.privacyMarginLeft);
        Number(builder, "setPrivacyMarginRight", uiConfig.privacyMarginRight);
        // Needs the inverted helper: Flag would swallow a false, and the builder would never learn
        // that the state was turned off.
        OnlyWhenFalse(builder, "setPrivacyState", uiConfig.privacyState);
        Flag(builder, "setHidePrivacySmh", uiConfig.isHidePrivacySmh);
        Flag(builder, "setHidePrivacyCheckBox", uiConfig.isHidePrivacyCheckBox);
        Flag(builder, "setPrivacyTextGravityCenter", uiConfig.isPrivacyTextGravityCenter);
        Number(builder, "setCheckBoxGravity", uiConfig.checkBoxGravity);
        Number(builder, "setPrivacyCheckBoxWidth", uiConfig.checkBoxWith);
        Number(builder, "setPrivacyCheckBoxHeight", uiConfig.checkBoxHeight);
        Text(builder, "setCheckedImageName", uiConfig.checkedImageName);
        Text(builder, "setUnCheckedImageName", uiConfig.unCheckedImageName);
        Text(builder, "setPrivacyTextStart", uiConfig.privacyTextStart);
        Decimal(builder, "setPrivacyTextStartSize", uiConfig.privacyTextStartSize);

        // Both parts travel in one call and both must be non-zero: an extra spacing of 4 with a
        // multiplier of 0 makes no call at all.
        if (uiConfig.privacyLineSpacingAdd != 0f && uiConfig.privacyLineSpacingMul != 0f)
        {
            builder.Call<JavaObject>("setPrivacyLineSpacing", uiConfig.privacyLineSpacingAdd, uiConfig.privacyLineSpacingMul);
        }

        Text(builder, "setProtocolConnect", uiConfig.protocolConnect);
        Text(builder, "setUserProtocolConnect", uiConfig.userProtocolConnect);
        Flag(builder, "setOperatorPrivacyAtLast", uiConfig.isOperatorPrivacyAtLast);
        Text(builder, "setProtocolText", uiConfig.protocolText);
        Text(builder, "setProtocolLink", uiConfig.protocolLink);
        // The default record holds empty strings, not null, for the second and third agreement.
        // Text skips null only, so these four setters are still called, with empty text.
        Text(builder, "setProtocol2Text", uiConfig.protocol2Text);
        Text(builder, "setProtocol2Link", uiConfig.protocol2Link);
        Text(builder, "setProtocol3Text", uiConfig.protocol3Text);
        Text(builder, "setProtocol3Link", uiConfig.protocol3Link);
        Text(builder, "setPrivacyTextEnd", uiConfig.privacyTextEnd);
        Number(builder, "setPrivacyDialogWidth", uiConfig.privacyDialogWidth);
        Number(builder, "setPrivacyDialogHeight", uiConfig.privacyDialogHeight);
        Text(builder, "setPrivacyDialogBg", uiConfig.privacyDialogBg);
        Text(builder, "setPrivacyDialogTitle", uiConfig.privacyDialogTitle);
        Decimal(builder, "setPrivacyDialogTitleSize", uiConfig.privacyDialogTitleSize);
        Colour(builder, "setPrivacyDialogTitleColor", uiConfig.privacyDialogTitleColor);
        Number(builder, "setPrivacyDialogTitleMarginTop", uiConfig.privacyDialogTitleMarginTop);
        Flag(builder, "setIsPrivacyDialogTitleBold", uiConfig.privacyDialogTitleBold);
        Text(builder, "setPrivacyDialogContentStart", uiConfig.privacyDialogContentStart);
        Text(builder, "setPrivacyDialogContentEnd", uiConfig.privacyDialogContentEnd);
        Decimal(builder, "setPrivacyDialogTextSize", uiConfig.privacyDialogTextSize);
        Flag(builder, "setIsPrivacyDialogContentBold", uiConfig.privacyDialogContentBold);
        Number(builder, "setPrivacyDialogContentMarginLeft", uiConfig.privacyDialogContentMarginLeft);
        Number(builder, "setPrivacyDialogContentMarginRight", uiConfig.privacyDialogContentMarginRight);
        Number(builder, "setPrivacyDialogContentMarginTop", uiConfig.privacyDialogContentMarginTop);
        Decimal(builder, "setPrivacyDialogBtnTextSize", uiConfig.privacyDialogBtnTextSize);
        Flag(builder, "setIsPrivacyDialogBtnTextBold", uiConfig.privacyDialogBtnTextBold);
        Number(builder, "setPrivacyDialogBtnWidth", uiConfig.privacyDialogBtnWidth);
        Number(builder, "setPrivacyDialogBtnHeight", uiConfig.privacyDialogBtnHeight);
        Number(builder, "setPrivacyDialogBtnMarginLeft", uiConfig.privacyDialogBtnMarginLeft);
        Number(builder, "setPrivacyDialogBtnMarginRight", uiConfig.privacyDialogBtnMarginRight);
        Number(builder, "setPrivacyDialogBtnMarginTop", uiConfig.privacyDialogBtnMarginTop);
        Number(builder, "setPrivacyDialogBtnMarginBottom", uiConfig.privacyDialogBtnMarginBottom);
        Text(builder, "setPrivacyDialogBtnAgreeText", uiConfig.privacyDialogBtnAgreeText);
        Colour(builder, "setPrivacyDialogBtnAgreeTextColor", uiConfig.privacyDialogBtnAgreeTextColor);
        Text(builder, "setPrivacyDialogBtnAgreeBg", uiConfig.privacyDialogBtnAgreeBg);
        Text(builder, "setPrivacyDialogBtnDisagreeText", uiConfig.privacyDialogBtnDisagreeText);
        Colour(builder, "setPrivacyDialogBtnDisagreeTextColor", uiConfig.privacyDialogBtnDisagreeTextColor);
        Text(builder, "setPrivacyDialogBtnDisagreeBg", uiConfig.privacyDialogBtnDisagreeBg);
        Flag(builder, "setPrivacyDialogAuto", uiConfig.isPrivacyDialogAuto);
        Text(builder, "setPrivacyDialogText", uiConfig.privacyDialogText);

        // One setter takes all three titles, in the order Cm, Cu, Ct. A single null title
        // therefore leaves the SDK's own titles in place for all three.
        if (uiConfig.protocolNavTitleCm is not null && uiConfig.protocolNavTitleCu is not null && uiConfig.protocolNavTitleCt is not null)
        {
            builder.Call<JavaObject>("setProtocolPageNavTitle", uiConfig.protocolNavTitleCm, uiConfig.protocolNavTitleCu, uiConfig.protocolNavTitleCt);
        }

        Text(builder, "setProtocolPageNavBackIcon", uiConfig.protocolNavBackIcon);
        Number(builder, "setProtocolPageNavHeight", uiConfig.protocolNavHeight);
        Colour(builder, "setProtocolPageNavTitleColor", uiConfig.protocolNavTitleColor);
        Number(builder, "setProtocolPageNavTitleSize", uiConfig.protocolNavTitleSize);
        Number(builder, "setProtocolPageNavTitleDpSize", uiConfig.protocolNavTitleDpSize);
        Number(builder, "setProtocolPageNavBackIconWidth", uiConfig.protocolNavBackIconWidth);
        Number(builder, "setProtocolPageNavBackIconHeight", uiConfig.protocolNavBackIconHeight);
        Number(builder, "setProtocolPageNavBackIconMargin", uiConfig.protocolNavBackIconMargin);
        Flag(builder, "setProtocolNavTitleBold", uiConfig.protocolNavTitleBold);
        Colour(builder, "setProtocolPageNavColor", uiConfig.protocolNavColor);
        Text(builder, "setBackgroundImage", uiConfig.backgroundImage);
        // Reuses the login page's image field, so one value, "yd_bg" in the default record, sets
        // both backgrounds.
        Text(builder, "setProtocolBackgroundImage", uiConfig.backgroundImage);
        Text(builder, "setBackgroundGif", uiConfig.backgroundGif);

        // The video alone decides whether the call is made; the image may be null and still takes
        // its place as the second argument.
        if (uiConfig.backgroundVideo is not null)
        {
            builder.Call<JavaObject>("setBackgroundVideo", [uiConfig.backgroundVideo, uiConfig.backgroundVideoImage]);
        }

        // The setter wants the pair, so an enter animation without an exit animation, or the
        // reverse, is ignored.
        if (uiConfig.enterAnimation is not null && uiConfig.exitAnimation is not null)
        {
            builder.Call<JavaObject>("setActivityTranslateAnimation", uiConfig.enterAnimation, uiConfig.exitAnimation);
        }

        Flag(builder, "setLandscape", uiConfig.isLandscape);

        // Size, position and the bottom flag count only in dialog mode. Unlike Number, this call
        // passes zeros on as they are, since all six arguments must be present. The default record
        // gives a 320 by 480 dialog.
        if (uiConfig.isDialogMode)
        {
            builder.Call<JavaObject>("setDialogMode", true, uiConfig.dialogWidth, uiConfig.dialogHeight, uiConfig.dialogX, uiConfig.dialogY, uiConfig.isBottomDialog);
        }

        Flag(builder, "setProtocolDialogMode", uiConfig.isProtocolDialogMode);
        OnlyWhenFalse(builder, "setLoadingVisible", uiConfig.isShowLoading);
        OnlyWhenFalse(builder, "setBackPressedAvailable", uiConfig.backPressedAvailable);
        Flag(builder, "setVirtualButtonHidden", uiConfig.virtualButtonHidden);

        // Attached to every page, whatever the record holds.
        builder.Call<JavaObject>("setClickEventListener", new ClickEventListener());
        // Fetched even when there are no widgets, because the application context for build comes
        // from it.
        var activity = CurrentActivity();
        // Covers a null list as well as an empty one; the default record carries an empty list and
        // adds no views.
        if (uiConfig.widgets is { Count: > 0 } widgets)
        {
            foreach (var widget in widgets)
            {
                // Views join the page in list order. A failure in one ends the whole call before
                // build, so no half-made page reaches the SDK.
                AddCustomView(builder, activity, widget);
            }
        }

        // The page is built with the application context, which lives as long as the process,
        // while the custom views above are created with the activity itself.
        var context = activity.Call<JavaObject>("getApplicationContext");
        var pageConfig = builder.Call<JavaObject>("build", context);
        // Read once into a local, so the null check and the call below act on the same object even
        // if the field changes in between. Because the check comes after build, a bad colour or
        // drawable raises even without an SDK.
        var sdk = objQuickLogin;
        if (sdk is null)
        {
            ConsoleLog.Log(NotInitialised);
            // Returns normally, so the caller gets no sign beyond the log line; QuickpassEntry
            // goes on to OnPassLogin all the same.
            return;
        }

        sdk.Call("setUnifyUiConfig", pageConfig);
    }

    /// <summary>Android's colour int for <paramref name="colorStr"/>; a text Android rejects raises.</summary>
    private static int ParseColor(string colorStr) => new JavaClass(ColorClass).CallStatic<int>("parseColor", colorStr);

    /// <summary>
    /// Makes one Android view from a widget: text, tag, layout, background, then registration with
    /// the builder. Sizes and margins are in dp and go through Pixels; a margin of 0 means that
    /// side is not set.
    /// </summary>
    private static void AddCustomView(JavaObject builder, JavaObject activity, Widget widget)
    {
        // The match is exact and case-sensitive: "button" or a null type gives no class.
        var viewClass = widget.type switch
        {
            "Button" => "android.widget.Button",
            "TextView" => "android.widget.TextView",
            "ImageView" => "android.widget.ImageView",
            _ => null,
        };
        if (viewClass is null)
        {
            // An unknown type is passed over without a log line, and the remaining widgets are
            // still added.
            return;
        }

        var view = new JavaObject(viewClass, activity);
        // An Android Button is a TextView, so both take the text calls; ImageView has none of
        // these methods and the lookup would fail.
        if (widget.type != "ImageView")
        {
            view.Call("setText", widget.text ?? string.Empty);
            if (widget.isGravityCenter)
            {
                // Centres the text inside the view; the view's own place on the page is settled by
                // the layout rules below.
                view.Call("setGravity", GravityCenter);
            }

            if (widget.textSize != 0f)
            {
                // Not converted with Pixels: Android reads the one-argument setTextSize in scaled
                // pixels and applies the screen's scale itself.
                view.Call("setTextSize", widget.textSize);
            }

            if (widget.textColor is not null)
            {
                view.Call("setTextColor", ParseColor(widget.textColor));
            }
        }

        if (widget.viewId is not null)
        {
            view.Call("setTag", widget.viewId);
        }

        // Density is the number of pixels per dp on this screen, 1.0 at 160 dpi.
        var resources = activity.Call<JavaObject>("getResources");
        var density = resources.Call<JavaObject>("getDisplayMetrics").Get<float>("density");
        // For example, 15 dp at density 1.5 is 22.5, plus 0.5 gives 23 pixels.
        var width = Pixels(widget.width, density);
        var height = Pixels(widget.height, density);
        // The test is on the converted value. A height of 0 dp gives 0.5, truncated to 0, and so
        // becomes WrapContent.
        var layout = new JavaObject(LayoutParamsClass, width == 0 ? WrapContent : width, height == 0 ? WrapContent : height);
        // The rule pins the view to the edge and the margin moves it inward. With left and right
        // both set, a RelativeLayout stretches the view between the two margins, whatever its
        // width.
        if (widget.left != 0)
        {
            layout.Call("addRule", AlignParentLeft, RuleSubject);
            layout.Set("leftMargin", Pixels(widget.left, density));
        }

        if (widget.top != 0)
        {
            layout.Set("topMargin", Pixels(widget.top, density));
        }

        if (widget.right != 0)
        {
            layout.Call("addRule", AlignParentRight, RuleSubject);
            layout.Set("rightMargin", Pixels(widget.right, density));
        }

        // Without the rule the view would stay at the top, and the margin would not place it from
        // the bottom edge.
        if (widget.bottom != 0)
        {
            layout.Call("addRule", AlignParentBottom, RuleSubject);
            layout.Set("bottomMargin", Pixels(widget.bottom, density));
        }

        // With neither side set the view is centred: a widget with only top 20 sits in the middle,
        // 20 dp below the top.
        if (widget.left == 0 && widget.right == 0)
        {
            layout.Call("addRule", CenterHorizontal);
        }

        // addCustomView takes no layout argument, so the view has to carry its own before it is
        // handed over.
        view.Call("setLayoutParams", layout);
        // Colour and image share the view's single background in Android. The image is set second,
        // so it wins when both are given.
        if (widget.backgroundColor is not null)
        {
            view.Call("setBackgroundColor", ParseColor(widget.backgroundColor));
        }

        if (widget.backgroundImage is not null)
        {
            var packageName = activity.Call<string>("getPackageName");
            // Looks the drawable up by bare resource name in the application's own package. An
            // unknown name gives 0, and getDrawable then raises, which ends SetUiConfig.
            var drawableId = resources.Call<int>("getIdentifier", widget.backgroundImage, "drawable", packageName);
            view.Call("setBackground", resources.Call<JavaObject>("getDrawable", drawableId));
        }

        // The id goes along even when it is null, and each view gets a listener of its own.
        builder.Call<JavaObject>("addCustomView", [view, widget.viewId, 0, new CustomViewListener()]);
    }

    /// <summary>dp to pixels as Android rounds them: v × density + 0.5 in single precision, truncated toward zero.</summary>
    internal static int Pixels(int dp, float density) => (int)(float)((float)(dp * density) + 0.5f);

    /// <summary>
    /// Null means "not set"; an empty string is a value and is passed on.
    /// </summary>
    private static void Text(JavaObject builder, string method, string? value)
    {
        if (value is not null)
        {
            builder.Call<JavaObject>(method, value);
        }
    }

    /// <summary>
    /// Android's setters take a colour as an int, so the text is parsed first: "#ffffff" is opaque
    /// white, -1 as a signed int.
    /// </summary>
    private static void Colour(JavaObject builder, string method, string? value)
    {
        if (value is not null)
        {
            builder.Call<JavaObject>(method, ParseColor(value));
        }
    }

    /// <summary>
    /// 0 means "not set", so a record cannot ask for an explicit 0; negative values do go through.
    /// </summary>
    private static void Number(JavaObject builder, string method, int value)
    {
        if (value != 0)
        {
            builder.Call<JavaObject>(method, value);
        }
    }

    /// <summary>
    /// Kept apart from Number because Java tells a float parameter from an int one: 18.0f must
    /// arrive as a float.
    /// </summary>
    private static void Decimal(JavaObject builder, string method, float value)
    {
        if (value != 0f)
        {
            builder.Call<JavaObject>(method, value);
        }
    }

    /// <summary>
    /// False makes no call, so this helper can turn a setting on but cannot turn off one that the
    /// SDK starts with.
    /// </summary>
    private static void Flag(JavaObject builder, string method, bool value)
    {
        if (value)
        {
            builder.Call<JavaObject>(method, true);
        }
    }

    // For the flags that start true: the SDK hears of them only when they are turned off.
    private static void OnlyWhenFalse(JavaObject builder, string method, bool value)
    {
        if (!value)
        {
            builder.Call<JavaObject>(method, false);
        }
    }
}
