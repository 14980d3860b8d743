namespace GameMain;

/// <summary>
/// The look of the login SDK's one-click login page. Whoever opens the page fills one record and hands it to
/// <see cref="QuickpassHandler.SetUiConfig"/>, which passes every field that is set to the SDK's page builder.
/// Not set means: strings absent (an empty text counts as set), numbers 0, flags false; the three flags that
/// start true reach the SDK only when turned false. Colours are colour texts ("#rrggbb"), converted when the
/// page is mapped; names ending in Icon, IconName, Res, Bg or ImageName are image resources of the application.
/// Nothing is checked here: a value the SDK or Android cannot use fails when the page is mapped.
/// </summary>
public sealed class QuickpassUiConfig
{
    // Status bar
    public string? statusBarColor;
    public bool isStatusBarDarkColor;

    // Navigation bar of the login page
    public string? navBackIcon;
    public int navBackIconWidth;
    public int navBackIconHeight;
    public int navBackIconGravity;
    public int navBackIconMargin;
    public bool isHideBackIcon;
    public int navHeight;
    public string? navBackgroundColor;
    public string? navTitle;
    public int navTitleSize;
    public int navTitleDpSize;
    public bool isNavTitleBold;
    public string? navTitleColor;
    public bool isHideNav;

    // Logo
    public string? logoIconName;
    public int logoWidth;
    public int logoHeight;
    public int logoTopYOffset;
    public int logoBottomYOffset;
    public int logoXOffset;
    public bool isHideLogo;

    // Masked phone number
    public string? maskNumberColor;
    public int maskNumberSize;
    public int maskNumberDpSize;
    public int maskNumberTopYOffset;
    public int maskNumberBottomYOffset;
    public int maskNumberXOffset;
    public string? maskNumberBackgroundRes;
    public bool maskNumberBold;

    // Slogan
    public int sloganSize;
    public int sloganDpSize;
    public string? sloganColor;
    public int sloganTopYOffset;
    public int sloganBottomYOffset;
    public int sloganXOffset;
    public bool sloganBold;

    // Login button
    public string? loginBtnText;
    public int loginBtnTextSize;
    public int loginBtnTextDpSize;
    public string? loginBtnTextColor;
    public int loginBtnWidth;
    public int loginBtnHeight;
    public string? loginBtnBackgroundRes;
    public int loginBtnTopYOffset;
    public int loginBtnBottomYOffset;
    public int loginBtnXOffset;
    public int loginBtnMarginLeft;
    public int loginBtnMarginRight;
    public bool loginBtnBold;

    // Agreement line (check box, leading text, up to three agreements with connectors, trailing text)
    public string? privacyTextColor;
    public string? privacyDialogTextColor;
    public string? privacyProtocolColor;
    public string? privacyDialogProtocolColor;
    public int privacySize;
    public int privacyDpSize;
    public bool privacyBold;
    public int privacyWidth;
    public int privacyTopYOffset;
    public int privacyBottomYOffset;
    public int privacyTextMarginLeft;
    public int privacyMarginLeft;
    public int privacyMarginRight;
    public bool privacyState;
    public bool isHidePrivacySmh;
    public bool isHidePrivacyCheckBox;
    public bool isPrivacyTextGravityCenter;
    public int checkBoxGravity;
    public int checkBoxWith;
    public int checkBoxHeight;
    public string? checkedImageName;
    public string? unCheckedImageName;
    public string? privacyTextStart;
    public float privacyTextStartSize;
    public float privacyLineSpacingAdd;
    public float privacyLineSpacingMul;
    public string? protocolConnect;
    public string? userProtocolConnect;
    public bool isOperatorPrivacyAtLast;
    public string? protocolText;
    public string? protocolLink;
    public string? protocol2Text;
    public string? protocol2Link;
    public string? protocol3Text;
    public string? protocol3Link;
    public string? privacyTextEnd;

    // Agreement dialog
    public int privacyDialogWidth;
    public int privacyDialogHeight;
    public string? privacyDialogBg;
    public string? privacyDialogTitle;
    public float privacyDialogTitleSize;
    public string? privacyDialogTitleColor;
    public int privacyDialogTitleMarginTop;
    public bool privacyDialogTitleBold;
    public string? privacyDialogContentStart;
    public string? privacyDialogContentEnd;
    public bool privacyDialogContentBold;
    public int privacyDialogContentMarginLeft;
    public int privacyDialogContentMarginRight;
    public int privacyDialogContentMarginTop;
    public float privacyDialogBtnTextSize;
    public bool privacyDialogBtnTextBold;
    public int privacyDialogBtnWidth;
    public int privacyDialogBtnHeight;
    public int privacyDialogBtnMarginLeft;
    public int privacyDialogBtnMarginRight;
    public int privacyDialogBtnMarginTop;
    public int privacyDialogBtnMarginBottom;
    public string? privacyDialogBtnAgreeText;
    public string? privacyDialogBtnAgreeTextColor;
    public string? privacyDialogBtnAgreeBg;
    public string? privacyDialogBtnDisagreeText;
    public string? privacyDialogBtnDisagreeTextColor;
    public string? privacyDialogBtnDisagreeBg;
    public bool isPrivacyDialogAuto;
    public string? privacyDialogText;
    public float privacyDialogTextSize;

    // Pages that show the carriers' agreements
    public string? protocolNavTitleCm;
    public string? protocolNavTitleCu;
    public string? protocolNavTitleCt;
    public string? protocolNavBackIcon;
    public int protocolNavHeight;
    public string? protocolNavTitleColor;
    public int protocolNavTitleSize;
    public int protocolNavTitleDpSize;
    public int protocolNavBackIconWidth;
    public int protocolNavBackIconHeight;
    public int protocolNavBackIconMargin;
    public bool protocolNavTitleBold;
    public string? protocolNavColor;

    // Background and animation
    public string? backgroundImage;
    public string? backgroundGif;
    public string? backgroundVideo;
    public string? backgroundVideoImage;
    public string? enterAnimation;
    public string? exitAnimation;

    // Page mode and behaviour
    public bool isLandscape;
    public bool isDialogMode;
    public int dialogWidth;
    public int dialogHeight;
    public int dialogX;
    public int dialogY;
    public bool isBottomDialog;
    public bool isProtocolDialogMode;
    public bool isShowLoading;
    public bool backPressedAvailable;
    public bool virtualButtonHidden;

    // Custom views
    public List<Widget>? widgets;

    public QuickpassUiConfig()
    {
        privacyState = true;
        isShowLoading = true;
        backPressedAvailable = true;
    }
}
