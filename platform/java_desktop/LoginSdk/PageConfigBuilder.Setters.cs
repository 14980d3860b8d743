namespace GamePlatform.JavaDesktop.LoginSdk;

// The page builder's setters: each keeps its arguments under its own name (a later call replaces an earlier
// one) and returns the builder, so calls can be chained.
public sealed partial class PageConfigBuilder
{
    public PageConfigBuilder setStatusBarColor(int statusBarColor) => Set(nameof(setStatusBarColor), statusBarColor);

    public PageConfigBuilder setStatusBarDarkColor(bool isStatusBarDarkColor) => Set(nameof(setStatusBarDarkColor), isStatusBarDarkColor);

    public PageConfigBuilder setNavigationIcon(string? navBackIcon) => Set(nameof(setNavigationIcon), navBackIcon);

    public PageConfigBuilder setNavigationBackIconWidth(int navBackIconWidth) => Set(nameof(setNavigationBackIconWidth), navBackIconWidth);

    public PageConfigBuilder setNavigationBackIconHeight(int navBackIconHeight) => Set(nameof(setNavigationBackIconHeight), navBackIconHeight);

    public PageConfigBuilder setNavigationIconGravity(int navBackIconGravity) => Set(nameof(setNavigationIconGravity), navBackIconGravity);

    public PageConfigBuilder setNavigationIconMargin(int navBackIconMargin) => Set(nameof(setNavigationIconMargin), navBackIconMargin);

    public PageConfigBuilder setHideNavigationBackIcon(bool isHideBackIcon) => Set(nameof(setHideNavigationBackIcon), isHideBackIcon);

    public PageConfigBuilder setNavigationHeight(int navHeight) => Set(nameof(setNavigationHeight), navHeight);

    public PageConfigBuilder setNavigationBackgroundColor(int navBackgroundColor) => Set(nameof(setNavigationBackgroundColor), navBackgroundColor);

    public PageConfigBuilder setNavigationTitle(string? navTitle) => Set(nameof(setNavigationTitle), navTitle);

    public PageConfigBuilder setNavTitleSize(int navTitleSize) => Set(nameof(setNavTitleSize), navTitleSize);

    public PageConfigBuilder setNavTitleDpSize(int navTitleDpSize) => Set(nameof(setNavTitleDpSize), navTitleDpSize);

    public PageConfigBuilder setNavTitleBold(bool isNavTitleBold) => Set(nameof(setNavTitleBold), isNavTitleBold);

    public PageConfigBuilder setNavigationTitleColor(int navTitleColor) => Set(nameof(setNavigationTitleColor), navTitleColor);

    public PageConfigBuilder setHideNavigation(bool isHideNav) => Set(nameof(setHideNavigation), isHideNav);

    public PageConfigBuilder setLogoIconName(string? logoIconName) => Set(nameof(setLogoIconName), logoIconName);

    public PageConfigBuilder setLogoWidth(int logoWidth) => Set(nameof(setLogoWidth), logoWidth);

    public PageConfigBuilder setLogoHeight(int logoHeight) => Set(nameof(setLogoHeight), logoHeight);

    public PageConfigBuilder setLogoTopYOffset(int logoTopYOffset) => Set(nameof(setLogoTopYOffset), logoTopYOffset);

    public PageConfigBuilder setLogoBottomYOffset(int logoBottomYOffset) => Set(nameof(setLogoBottomYOffset), logoBottomYOffset);

    public PageConfigBuilder setLogoXOffset(int logoXOffset) => Set(nameof(setLogoXOffset), logoXOffset);

    public PageConfigBuilder setHideLogo(bool isHideLogo) => Set(nameof(setHideLogo), isHideLogo);

    public PageConfigBuilder setMaskNumberSize(int maskNumberSize) => Set(nameof(setMaskNumberSize), maskNumberSize);

    public PageConfigBuilder setMaskNumberDpSize(int maskNumberDpSize) => Set(nameof(setMaskNumberDpSize), maskNumberDpSize);

    public PageConfigBuilder setMaskNumberColor(int maskNumberColor) => Set(nameof(setMaskNumberColor), maskNumberColor);

    public PageConfigBuilder setMaskNumberXOffset(int maskNumberXOffset) => Set(nameof(setMaskNumberXOffset), maskNumberXOffset);

    public PageConfigBuilder setMaskNumberBackgroundRes(string? maskNumberBackgroundRes) => Set(nameof(setMaskNumberBackgroundRes), maskNumberBackgroundRes);

    public PageConfigBuilder setMaskNumberTopYOffset(int maskNumberTopYOffset) => Set(nameof(setMaskNumberTopYOffset), maskNumberTopYOffset);

    public PageConfigBuilder setMaskNumberBottomYOffset(int maskNumberBottomYOffset) => Set(nameof(setMaskNumberBottomYOffset), maskNumberBottomYOffset);

    public PageConfigBuilder setMaskNumberBold(bool maskNumberBold) => Set(nameof(setMaskNumberBold), maskNumberBold);

    public PageConfigBuilder setSloganSize(int sloganSize) => Set(nameof(setSloganSize), sloganSize);

    public PageConfigBuilder setSloganDpSize(int sloganDpSize) => Set(nameof(setSloganDpSize), sloganDpSize);

    public PageConfigBuilder setSloganColor(int sloganColor) => Set(nameof(setSloganColor), sloganColor);

    public PageConfigBuilder setSloganTopYOffset(int sloganTopYOffset) => Set(nameof(setSloganTopYOffset), sloganTopYOffset);

    public PageConfigBuilder setSloganBottomYOffset(int sloganBottomYOffset) => Set(nameof(setSloganBottomYOffset), sloganBottomYOffset);

    public PageConfigBuilder setSloganXOffset(int sloganXOffset) => Set(nameof(setSloganXOffset), sloganXOffset);

    public PageConfigBuilder setSloganBold(bool sloganBold) => Set(nameof(setSloganBold), sloganBold);

    public PageConfigBuilder setLoginBtnText(string? loginBtnText) => Set(nameof(setLoginBtnText), loginBtnText);

    public PageConfigBuilder setLoginBtnBackgroundRes(string? loginBtnBackgroundRes) => Set(nameof(setLoginBtnBackgroundRes), loginBtnBackgroundRes);

    public PageConfigBuilder setLoginBtnTextColor(int loginBtnTextColor) => Set(nameof(setLoginBtnTextColor), loginBtnTextColor);

    public PageConfigBuilder setLoginBtnTextSize(int loginBtnTextSize) => Set(nameof(setLoginBtnTextSize), loginBtnTextSize);

    public PageConfigBuilder setLoginBtnTextDpSize(int loginBtnTextDpSize) => Set(nameof(setLoginBtnTextDpSize), loginBtnTextDpSize);

    public PageConfigBuilder setLoginBtnHeight(int loginBtnHeight) => Set(nameof(setLoginBtnHeight), loginBtnHeight);

    public PageConfigBuilder setLoginBtnWidth(int loginBtnWidth) => Set(nameof(setLoginBtnWidth), loginBtnWidth);

    public PageConfigBuilder setLoginBtnTopYOffset(int loginBtnTopYOffset) => Set(nameof(setLoginBtnTopYOffset), loginBtnTopYOffset);

    public PageConfigBuilder setLoginBtnBottomYOffset(int loginBtnBottomYOffset) => Set(nameof(setLoginBtnBottomYOffset), loginBtnBottomYOffset);

    public PageConfigBuilder setLoginBtnXOffset(int loginBtnXOffset) => Set(nameof(setLoginBtnXOffset), loginBtnXOffset);

    public PageConfigBuilder setLoginBtnMarginLeft(int loginBtnMarginLeft) => Set(nameof(setLoginBtnMarginLeft), loginBtnMarginLeft);

    public PageConfigBuilder setLoginBtnMarginRight(int loginBtnMarginRight) => Set(nameof(setLoginBtnMarginRight), loginBtnMarginRight);

    public PageConfigBuilder setLoginBtnBold(bool loginBtnBold) => Set(nameof(setLoginBtnBold), loginBtnBold);

    public PageConfigBuilder setPrivacyTextColor(int privacyTextColor) => Set(nameof(setPrivacyTextColor), privacyTextColor);

    public PageConfigBuilder setPrivacyDialogTextColor(int privacyDialogTextColor) => Set(nameof(setPrivacyDialogTextColor), privacyDialogTextColor);

    public PageConfigBuilder setPrivacyProtocolColor(int privacyProtocolColor) => Set(nameof(setPrivacyProtocolColor), privacyProtocolColor);

    public PageConfigBuilder setPrivacyDialogProtocolColor(int privacyDialogProtocolColor) => Set(nameof(setPrivacyDialogProtocolColor), privacyDialogProtocolColor);

    public PageConfigBuilder setPrivacySize(int privacySize) => Set(nameof(setPrivacySize), privacySize);

    public PageConfigBuilder setPrivacyDpSize(int privacyDpSize) => Set(nameof(setPrivacyDpSize), privacyDpSize);

    public PageConfigBuilder setPrivacyBold(bool privacyBold) => Set(nameof(setPrivacyBold), privacyBold);

    public PageConfigBuilder setPrivacyWidth(int privacyWidth) => Set(nameof(setPrivacyWidth), privacyWidth);

    public PageConfigBuilder setPrivacyTopYOffset(int privacyTopYOffset) => Set(nameof(setPrivacyTopYOffset), privacyTopYOffset);

    public PageConfigBuilder setPrivacyBottomYOffset(int privacyBottomYOffset) => Set(nameof(setPrivacyBottomYOffset), privacyBottomYOffset);

    public PageConfigBuilder setPrivacyTextMarginLeft(int privacyTextMarginLeft) => Set(nameof(setPrivacyTextMarginLeft), privacyTextMarginLeft);

    public PageConfigBuilder setPrivacyMarginLeft(int privacyMarginLeft) => Set(nameof(setPrivacyMarginLeft), privacyMarginLeft);

    public PageConfigBuilder setPrivacyMarginRight(int privacyMarginRight) => Set(nameof(setPrivacyMarginRight), privacyMarginRight);

    public PageConfigBuilder setPrivacyState(bool privacyState) => Set(nameof(setPrivacyState), privacyState);

    public PageConfigBuilder setHidePrivacySmh(bool isHidePrivacySmh) => Set(nameof(setHidePrivacySmh), isHidePrivacySmh);

    public PageConfigBuilder setHidePrivacyCheckBox(bool isHidePrivacyCheckBox) => Set(nameof(setHidePrivacyCheckBox), isHidePrivacyCheckBox);

    public PageConfigBuilder setPrivacyTextGravityCenter(bool isPrivacyTextGravityCenter) => Set(nameof(setPrivacyTextGravityCenter), isPrivacyTextGravityCenter);

    public PageConfigBuilder setCheckBoxGravity(int checkBoxGravity) => Set(nameof(setCheckBoxGravity), checkBoxGravity);

    public PageConfigBuilder setPrivacyCheckBoxWidth(int checkBoxWith) => Set(nameof(setPrivacyCheckBoxWidth), checkBoxWith);

    public PageConfigBuilder setPrivacyCheckBoxHeight(int checkBoxHeight) => Set(nameof(setPrivacyCheckBoxHeight), checkBoxHeight);

    public PageConfigBuilder setCheckedImageName(string? checkedImageName) => Set(nameof(setCheckedImageName), checkedImageName);

    public PageConfigBuilder setUnCheckedImageName(string? unCheckedImageName) => Set(nameof(setUnCheckedImageName), unCheckedImageName);

    public PageConfigBuilder setPrivacyTextStart(string? privacyTextStart) => Set(nameof(setPrivacyTextStart), privacyTextStart);

    public PageConfigBuilder setPrivacyTextStartSize(float privacyTextStartSize) => Set(nameof(setPrivacyTextStartSize), privacyTextStartSize);

    public PageConfigBuilder setPrivacyLineSpacing(float privacyLineSpacingAdd, float privacyLineSpacingMul) => Set(nameof(setPrivacyLineSpacing), privacyLineSpacingAdd, privacyLineSpacingMul);

    public PageConfigBuilder setProtocolConnect(string? protocolConnect) => Set(nameof(setProtocolConnect), protocolConnect);

    public PageConfigBuilder setUserProtocolConnect(string? userProtocolConnect) => Set(nameof(setUserProtocolConnect), userProtocolConnect);

    public PageConfigBuilder setOperatorPrivacyAtLast(bool isOperatorPrivacyAtLast) => Set(nameof(setOperatorPrivacyAtLast), isOperatorPrivacyAtLast);

    public PageConfigBuilder setProtocolText(string? protocolText) => Set(nameof(setProtocolText), protocolText);

    public PageConfigBuilder setProtocolLink(string? protocolLink) => Set(nameof(setProtocolLink), protocolLink);

    public PageConfigBuilder setProtocol2Text(string? protocol2Text) => Set(nameof(setProtocol2Text), protocol2Text);

    public PageConfigBuilder setProtocol2Link(string? protocol2Link) => Set(nameof(setProtocol2Link), protocol2Link);

    public PageConfigBuilder setProtocol3Text(string? protocol3Text) => Set(nameof(setProtocol3Text), protocol3Text);

    public PageConfigBuilder setProtocol3Link(string? protocol3Link) => Set(nameof(setProtocol3Link), protocol3Link);

    public PageConfigBuilder setPrivacyTextEnd(string? privacyTextEnd) => Set(nameof(setPrivacyTextEnd), privacyTextEnd);

    public PageConfigBuilder setPrivacyDialogWidth(int privacyDialogWidth) => Set(nameof(setPrivacyDialogWidth), privacyDialogWidth);

    public PageConfigBuilder setPrivacyDialogHeight(int privacyDialogHeight) => Set(nameof(setPrivacyDialogHeight), privacyDialogHeight);

    public PageConfigBuilder setPrivacyDialogBg(string? privacyDialogBg) => Set(nameof(setPrivacyDialogBg), privacyDialogBg);

    public PageConfigBuilder setPrivacyDialogTitle(string? privacyDialogTitle) => Set(nameof(setPrivacyDialogTitle), privacyDialogTitle);

    public PageConfigBuilder setPrivacyDialogTitleSize(float privacyDialogTitleSize) => Set(nameof(setPrivacyDialogTitleSize), privacyDialogTitleSize);

    public PageConfigBuilder setPrivacyDialogTitleColor(int privacyDialogTitleColor) => Set(nameof(setPrivacyDialogTitleColor), privacyDialogTitleColor);

    public PageConfigBuilder setPrivacyDialogTitleMarginTop(int privacyDialogTitleMarginTop) => Set(nameof(setPrivacyDialogTitleMarginTop), privacyDialogTitleMarginTop);

    public PageConfigBuilder setIsPrivacyDialogTitleBold(bool privacyDialogTitleBold) => Set(nameof(setIsPrivacyDialogTitleBold), privacyDialogTitleBold);

    public PageConfigBuilder setPrivacyDialogContentStart(string? privacyDialogContentStart) => Set(nameof(setPrivacyDialogContentStart), privacyDialogContentStart);

    public PageConfigBuilder setPrivacyDialogContentEnd(string? privacyDialogContentEnd) => Set(nameof(setPrivacyDialogContentEnd), privacyDialogContentEnd);

    public PageConfigBuilder setPrivacyDialogTextSize(float privacyDialogTextSize) => Set(nameof(setPrivacyDialogTextSize), privacyDialogTextSize);

    public PageConfigBuilder setIsPrivacyDialogContentBold(bool privacyDialogContentBold) => Set(nameof(setIsPrivacyDialogContentBold), privacyDialogContentBold);

    public PageConfigBuilder setPrivacyDialogContentMarginLeft(int privacyDialogContentMarginLeft) => Set(nameof(setPrivacyDialogContentMarginLeft), privacyDialogContentMarginLeft);

    public PageConfigBuilder setPrivacyDialogContentMarginRight(int privacyDialogContentMarginRight) => Set(nameof(setPrivacyDialogContentMarginRight), privacyDialogContentMarginRight);

    public PageConfigBuilder setPrivacyDialogContentMarginTop(int privacyDialogContentMarginTop) => Set(nameof(setPrivacyDialogContentMarginTop), privacyDialogContentMarginTop);

    public PageConfigBuilder setPrivacyDialogBtnTextSize(float privacyDialogBtnTextSize) => Set(nameof(setPrivacyDialogBtnTextSize), privacyDialogBtnTextSize);

    public PageConfigBuilder setIsPrivacyDialogBtnTextBold(bool privacyDialogBtnTextBold) => Set(nameof(setIsPrivacyDialogBtnTextBold), privacyDialogBtnTextBold);

    public PageConfigBuilder setPrivacyDialogBtnWidth(int privacyDialogBtnWidth) => Set(nameof(setPrivacyDialogBtnWidth), privacyDialogBtnWidth);

    public PageConfigBuilder setPrivacyDialogBtnHeight(int privacyDialogBtnHeight) => Set(nameof(setPrivacyDialogBtnHeight), privacyDialogBtnHeight);

    public PageConfigBuilder setPrivacyDialogBtnMarginLeft(int privacyDialogBtnMarginLeft) => Set(nameof(setPrivacyDialogBtnMarginLeft), privacyDialogBtnMarginLeft);

    public PageConfigBuilder setPrivacyDialogBtnMarginRight(int privacyDialogBtnMarginRight) => Set(nameof(setPrivacyDialogBtnMarginRight), privacyDialogBtnMarginRight);

    public PageConfigBuilder setPrivacyDialogBtnMarginTop(int privacyDialogBtnMarginTop) => Set(nameof(setPrivacyDialogBtnMarginTop), privacyDialogBtnMarginTop);

    public PageConfigBuilder setPrivacyDialogBtnMarginBottom(int privacyDialogBtnMarginBottom) => Set(nameof(setPrivacyDialogBtnMarginBottom), privacyDialogBtnMarginBottom);

    public PageConfigBuilder setPrivacyDialogBtnAgreeText(string? privacyDialogBtnAgreeText) => Set(nameof(setPrivacyDialogBtnAgreeText), privacyDialogBtnAgreeText);

    public PageConfigBuilder setPrivacyDialogBtnAgreeTextColor(int privacyDialogBtnAgreeTextColor) => Set(nameof(setPrivacyDialogBtnAgreeTextColor), privacyDialogBtnAgreeTextColor);

    public PageConfigBuilder setPrivacyDialogBtnAgreeBg(string? privacyDialogBtnAgreeBg) => Set(nameof(setPrivacyDialogBtnAgreeBg), privacyDialogBtnAgreeBg);

    public PageConfigBuilder setPrivacyDialogBtnDisagreeText(string? privacyDialogBtnDisagreeText) => Set(nameof(setPrivacyDialogBtnDisagreeText), privacyDialogBtnDisagreeText);

    public PageConfigBuilder setPrivacyDialogBtnDisagreeTextColor(int privacyDialogBtnDisagreeTextColor) => Set(nameof(setPrivacyDialogBtnDisagreeTextColor), privacyDialogBtnDisagreeTextColor);

    public PageConfigBuilder setPrivacyDialogBtnDisagreeBg(string? privacyDialogBtnDisagreeBg) => Set(nameof(setPrivacyDialogBtnDisagreeBg), privacyDialogBtnDisagreeBg);

    public PageConfigBuilder setPrivacyDialogAuto(bool isPrivacyDialogAuto) => Set(nameof(setPrivacyDialogAuto), isPrivacyDialogAuto);

    public PageConfigBuilder setPrivacyDialogText(string? privacyDialogText) => Set(nameof(setPrivacyDialogText), privacyDialogText);

    public PageConfigBuilder setProtocolPageNavTitle(string? protocolNavTitleCm, string? protocolNavTitleCu, string? protocolNavTitleCt) => Set(nameof(setProtocolPageNavTitle), protocolNavTitleCm, protocolNavTitleCu, protocolNavTitleCt);

    public PageConfigBuilder setProtocolPageNavBackIcon(string? protocolNavBackIcon) => Set(nameof(setProtocolPageNavBackIcon), protocolNavBackIcon);

    public PageConfigBuilder setProtocolPageNavHeight(int protocolNavHeight) => Set(nameof(setProtocolPageNavHeight), protocolNavHeight);

    public PageConfigBuilder setProtocolPageNavTitleColor(int protocolNavTitleColor) => Set(nameof(setProtocolPageNavTitleColor), protocolNavTitleColor);

    public PageConfigBuilder setProtocolPageNavTitleSize(int protocolNavTitleSize) => Set(nameof(setProtocolPageNavTitleSize), protocolNavTitleSize);

    public PageConfigBuilder setProtocolPageNavTitleDpSize(int protocolNavTitleDpSize) => Set(nameof(setProtocolPageNavTitleDpSize), protocolNavTitleDpSize);

    public PageConfigBuilder setProtocolPageNavBackIconWidth(int protocolNavBackIconWidth) => Set(nameof(setProtocolPageNavBackIconWidth), protocolNavBackIconWidth);

    public PageConfigBuilder setProtocolPageNavBackIconHeight(int protocolNavBackIconHeight) => Set(nameof(setProtocolPageNavBackIconHeight), protocolNavBackIconHeight);

    public PageConfigBuilder setProtocolPageNavBackIconMargin(int protocolNavBackIconMargin) => Set(nameof(setProtocolPageNavBackIconMargin), protocolNavBackIconMargin);

    public PageConfigBuilder setProtocolNavTitleBold(bool protocolNavTitleBold) => Set(nameof(setProtocolNavTitleBold), protocolNavTitleBold);

    public PageConfigBuilder setProtocolPageNavColor(int protocolNavColor) => Set(nameof(setProtocolPageNavColor), protocolNavColor);

    public PageConfigBuilder setBackgroundImage(string? backgroundImage) => Set(nameof(setBackgroundImage), backgroundImage);

    public PageConfigBuilder setProtocolBackgroundImage(string? backgroundImage) => Set(nameof(setProtocolBackgroundImage), backgroundImage);

    public PageConfigBuilder setBackgroundGif(string? backgroundGif) => Set(nameof(setBackgroundGif), backgroundGif);

    public PageConfigBuilder setBackgroundVideo(string? backgroundVideo, string? backgroundVideoImage) => Set(nameof(setBackgroundVideo), backgroundVideo, backgroundVideoImage);

    public PageConfigBuilder setActivityTranslateAnimation(string? enterAnimation, string? exitAnimation) => Set(nameof(setActivityTranslateAnimation), enterAnimation, exitAnimation);

    public PageConfigBuilder setLandscape(bool isLandscape) => Set(nameof(setLandscape), isLandscape);

    public PageConfigBuilder setDialogMode(bool isDialogMode, int dialogWidth, int dialogHeight, int dialogX, int dialogY, bool isBottomDialog) => Set(nameof(setDialogMode), isDialogMode, dialogWidth, dialogHeight, dialogX, dialogY, isBottomDialog);

    public PageConfigBuilder setProtocolDialogMode(bool isProtocolDialogMode) => Set(nameof(setProtocolDialogMode), isProtocolDialogMode);

    public PageConfigBuilder setLoadingVisible(bool isShowLoading) => Set(nameof(setLoadingVisible), isShowLoading);

    public PageConfigBuilder setBackPressedAvailable(bool backPressedAvailable) => Set(nameof(setBackPressedAvailable), backPressedAvailable);

    public PageConfigBuilder setVirtualButtonHidden(bool virtualButtonHidden) => Set(nameof(setVirtualButtonHidden), virtualButtonHidden);
}
