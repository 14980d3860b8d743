using System.Numerics;
using System.Text;
using GamePlatform.Engine;
using GamePlatform.JavaDesktop.Android;

namespace GamePlatform.JavaDesktop.LoginSdk;

/// <summary>
/// The one-click login page in the window, built from a page configuration: status bar, navigation bar with
/// title and back control, logo, masked number, slogan, login button, agreement line with its check box and
/// the agreement names in their colours, the custom views at their layout, and the agreement dialog. It sits
/// above every window and takes the clicks while it is open. Built and clicked on the main thread.
/// </summary>
public sealed class LoginPage
{
    public const string RootName = "QuickLoginPage";
    public const int PageSortingOrder = 30000;

    private const float StatusBarDp = 24f;

    private readonly LoginSdk _sdk;
    private readonly PageConfig _config;
    private readonly ITokenListener _listener;
    private readonly string _maskedNumber;
    private readonly List<(CustomView View, SceneObject Node)> _customViews = new();
    private PageScaler _scaler = null!;
    private SceneObject _panel = null!;
    private SceneObject? _dialog;
    private SceneObject? _loading;
    private ImageWidget? _boxFace;
    private TextWidget? _boxTick;
    private Vector2 _size;

    private LoginPage(LoginSdk sdk, PageConfig config, ITokenListener listener)
    {
        _sdk = sdk;
        _config = config;
        _listener = listener;
        _maskedNumber = Credentials.MaskedNumber;
        IsAgreed = config.Flag("setPrivacyState", true);
    }

    public SceneObject Root { get; private set; } = null!;

    public bool IsOpen => Root is not null && EngineObject.IsAlive(Root);

    public bool IsDialogMode { get; private set; }

    /// <summary>Whether the agreement box is checked.</summary>
    public bool IsAgreed { get; private set; }

    public bool IsAgreementDialogShown => _dialog is not null && EngineObject.IsAlive(_dialog);

    /// <summary>Shown after the login button was pressed with the agreement accepted, until the page closes.</summary>
    public bool IsWaitingForToken => _loading is not null && EngineObject.IsAlive(_loading);

    public ButtonWidget LoginButton { get; private set; } = null!;

    public ButtonWidget? BackControl { get; private set; }

    public ButtonWidget? AgreementBox { get; private set; }

    public ButtonWidget? AgreeButton { get; private set; }

    public ButtonWidget? DisagreeButton { get; private set; }

    public TextWidget? Title { get; private set; }

    public TextWidget Number { get; private set; } = null!;

    public TextWidget AgreementLine { get; private set; } = null!;

    /// <summary>The custom views with the object each is shown as.</summary>
    public IReadOnlyList<(CustomView View, SceneObject Node)> CustomViews => _customViews;

    internal static LoginPage Open(LoginSdk sdk, PageConfig config, ITokenListener listener)
    {
        var page = new LoginPage(sdk, config, listener);
        page.Build();
        return page;
    }

    /// <summary>Closes the page (nothing is reported to the listener).</summary>
    public void Close()
    {
        if (IsOpen)
        {
            Root.Destroy();
        }
    }

    // ---- building ----

    private void Build()
    {
        Root = new SceneObject(RootName) { SortingOrder = PageSortingOrder };
        _scaler = Root.AddComponent<PageScaler>();
        // The backdrop takes every click outside the page, so nothing under it reacts.
        var dim = Root.AddComponent<ImageWidget>();

        var dialog = _config.Arguments("setDialogMode") is [true, int dw, int dh, int dx, int dy, bool atBottom] ? (dw, dh, dx, dy, atBottom) : ((int, int, int, int, bool)?)null;
        IsDialogMode = dialog is not null;
        _panel = new SceneObject("Panel", Root);
        _scaler.Panel = _panel;
        if (dialog is { } d)
        {
            dim.Color = new Rgba(0, 0, 0, 150);
            _size = new Vector2(d.Item1 > 0 ? d.Item1 : 300, d.Item2 > 0 ? d.Item2 : 400);
            var y = d.Item5 ? (PageScaler.ScreenHeightDp - _size.Y) / 2 : d.Item4;
            _scaler.PanelOffsetDp = new Vector2(d.Item3, y);
        }
        else
        {
            dim.Color = new Rgba(10, 12, 16, 235);
            _size = new Vector2(PageScaler.ScreenWidthDp, PageScaler.ScreenHeightDp);
        }
        _scaler.PanelSizeDp = _size;

        var background = _panel.AddComponent<ImageWidget>();
        background.Color = Rgba.White;
        if (_config.Text("setBackgroundImage", null) is { Length: > 0 } image)
        {
            background.Texture = DrawablePath(image);
        }

        var top = 0f;
        if (!IsDialogMode)
        {
            top = BuildStatusBar();
        }
        top = BuildNavigation(top);
        BuildBody(top);
        // The back control stays reachable over the body's views (only the dialogs cover it).
        BackControl?.SceneObject.SetAsLastSibling();
        _scaler.Apply();
    }

    private float BuildStatusBar()
    {
        var bar = Node("StatusBar", _panel, 0, 0, _size.X, StatusBarDp);
        bar.AddComponent<ImageWidget>().Color = ColorOf(_config.Int("setStatusBarColor", 0), new Rgba(0, 0, 0));
        var dark = _config.Flag("setStatusBarDarkColor", false);
        var clock = Text(bar, "Clock", "12:00", 12, dark ? new Rgba(30, 30, 30) : Rgba.White, TextAlignment.MiddleLeft);
        clock.SceneObject.Rect.Fill(12, 0, 12, 0);
        return StatusBarDp;
    }

    private float BuildNavigation(float top)
    {
        var hidden = _config.Flag("setHideNavigation", false);
        var height = _config.Int("setNavigationHeight", 50);
        var hideBack = _config.Flag("setHideNavigationBackIcon", false);
        if (!hidden)
        {
            var nav = Node("Navigation", _panel, 0, top, _size.X, height);
            nav.AddComponent<ImageWidget>().Color = ColorOf(_config.Int("setNavigationBackgroundColor", 0), new Rgba(255, 255, 255));
            Title = Text(nav, "Title", _config.Text("setNavigationTitle", "一键登录") ?? string.Empty, _config.Int("setNavTitleSize", _config.Int("setNavTitleDpSize", 18)),
                ColorOf(_config.Int("setNavigationTitleColor", 0), new Rgba(0, 0, 0)), TextAlignment.MiddleCenter);
        }
        if (!hideBack)
        {
            var w = _config.Int("setNavigationBackIconWidth", 24);
            var h = _config.Int("setNavigationBackIconHeight", 24);
            var margin = _config.Int("setNavigationIconMargin", 12);
            var barHeight = hidden ? 44 : height;
            // The control is larger than its icon so that it is easy to hit.
            var hit = Math.Max(Math.Max(w, h) + 16, 32);
            // Without a navigation bar the back control sits at the page's top-left corner.
            var back = Node("Back", _panel, Math.Max(0, margin - ((hit - w) / 2f)), top + ((barHeight - hit) / 2f), hit, hit);
            BackControl = Clickable(back, Rgba.Transparent);
            var icon = new SceneObject("Icon", back);
            Place(icon, (hit - w) / 2f, (hit - h) / 2f, w, h, new Vector2(hit, hit));
            Picture(icon, DrawablePath(_config.Text("setNavigationIcon", "yd_ic_close")!));
            BackControl.OnClick.AddListener(OnBack);
        }
        return hidden ? top : top + height;
    }

    private void BuildBody(float top)
    {
        var body = Node("Body", _panel, 0, top, _size.X, _size.Y - top);
        var bodySize = new Vector2(_size.X, _size.Y - top);

        if (!_config.Flag("setHideLogo", false))
        {
            var w = _config.Int("setLogoWidth", 70);
            var h = _config.Int("setLogoHeight", 70);
            var logo = Node("Logo", body, Left(w, _config.Int("setLogoXOffset", 0)), Top(h, "setLogoTopYOffset", "setLogoBottomYOffset", 30, bodySize.Y), w, h, bodySize);
            Picture(logo, DrawablePath(_config.Text("setLogoIconName", "yd_ic_logo")!));
        }

        var numberSize = _config.Int("setMaskNumberSize", _config.Int("setMaskNumberDpSize", 20));
        var numberNode = Node("Number", body, Left(_size.X, _config.Int("setMaskNumberXOffset", 0)),
            Top(numberSize * 1.6f, "setMaskNumberTopYOffset", "setMaskNumberBottomYOffset", 120, bodySize.Y), _size.X, numberSize * 1.6f, bodySize);
        if (_config.Text("setMaskNumberBackgroundRes", null) is { Length: > 0 } numberBackground)
        {
            Picture(numberNode, DrawablePath(numberBackground));
        }
        Number = Text(numberNode, "Text", _maskedNumber, numberSize, ColorOf(_config.Int("setMaskNumberColor", 0), new Rgba(0, 0, 0)), TextAlignment.MiddleCenter);

        var sloganSize = _config.Int("setSloganSize", _config.Int("setSloganDpSize", 12));
        var slogan = Node("Slogan", body, Left(_size.X, _config.Int("setSloganXOffset", 0)),
            Top(sloganSize * 1.6f, "setSloganTopYOffset", "setSloganBottomYOffset", 160, bodySize.Y), _size.X, sloganSize * 1.6f, bodySize);
        Text(slogan, "Text", CarrierName() + "提供认证服务", sloganSize, ColorOf(_config.Int("setSloganColor", 0), new Rgba(153, 153, 153)), TextAlignment.MiddleCenter);

        BuildLoginButton(body, bodySize);
        BuildAgreementLine(body, bodySize);
        foreach (var view in _config.CustomViews)
        {
            BuildCustomView(body, bodySize, view);
        }
    }

    private void BuildLoginButton(SceneObject body, Vector2 bodySize)
    {
        var marginLeft = _config.Int("setLoginBtnMarginLeft", 0);
        var marginRight = _config.Int("setLoginBtnMarginRight", 0);
        var h = _config.Int("setLoginBtnHeight", 44);
        var w = _config.Int("setLoginBtnWidth", 0) is > 0 and var width ? width : _size.X - Math.Max(marginLeft, 24) - Math.Max(marginRight, 24);
        var x = _config.Int("setLoginBtnXOffset", 0) is not 0 and var offset
            ? offset
            : marginLeft != 0 || marginRight != 0 ? marginLeft + ((_size.X - marginLeft - marginRight - w) / 2f) : (_size.X - w) / 2f;
        var node = Node("LoginButton", body, x, Top(h, "setLoginBtnTopYOffset", "setLoginBtnBottomYOffset", 200, bodySize.Y), w, h, bodySize);
        var image = _config.Text("setLoginBtnBackgroundRes", null);
        if (image is { Length: > 0 })
        {
            Picture(node, DrawablePath(image));
        }
        LoginButton = Clickable(node, image is { Length: > 0 } ? Rgba.Transparent : new Rgba(61, 124, 245));
        Text(node, "Caption", _config.Text("setLoginBtnText", "本机号码一键登录") ?? string.Empty,
            _config.Int("setLoginBtnTextSize", _config.Int("setLoginBtnTextDpSize", 16)), ColorOf(_config.Int("setLoginBtnTextColor", 0), Rgba.White), TextAlignment.MiddleCenter);
        LoginButton.OnClick.AddListener(OnLogin);
    }

    private void BuildAgreementLine(SceneObject body, Vector2 bodySize)
    {
        var size = _config.Int("setPrivacySize", _config.Int("setPrivacyDpSize", 12));
        var marginLeft = _config.Int("setPrivacyMarginLeft", 24);
        var marginRight = _config.Int("setPrivacyMarginRight", 24);
        var width = _config.Int("setPrivacyWidth", 0) is > 0 and var w ? Math.Min(w, _size.X) : _size.X - marginLeft - marginRight;
        var x = _config.Int("setPrivacyWidth", 0) > 0 ? Math.Max(0, (_size.X - width) / 2f) : marginLeft;
        var hideBox = _config.Flag("setHidePrivacyCheckBox", false);
        var boxW = _config.Int("setPrivacyCheckBoxWidth", 16);
        var boxH = _config.Int("setPrivacyCheckBoxHeight", 16);
        var textGap = hideBox ? 0 : boxW + _config.Int("setPrivacyTextMarginLeft", 4);
        var text = AgreementText(_config.Int("setPrivacyTextColor", 0), new Rgba(153, 153, 153), _config.Int("setPrivacyProtocolColor", 0),
            _config.Text("setPrivacyTextStart", "登录即同意") ?? string.Empty, _config.Text("setPrivacyTextEnd", "并使用本机号码登录") ?? string.Empty);
        var lines = Math.Max(1, (int)Math.Ceiling(PlainLength(text) * size / Math.Max(1f, width - textGap)));
        var height = Math.Max(lines * size * 1.35f, boxH);
        var line = Node("Agreement", body, x, Top(height, "setPrivacyTopYOffset", "setPrivacyBottomYOffset", bodySize.Y - height - 30, bodySize.Y), width, height, bodySize);
        var textNode = new SceneObject("Text", line);
        Place(textNode, textGap, 0, width - textGap, height, new Vector2(width, height));
        AgreementLine = Text(textNode, null, text, size, Rgba.White, _config.Flag("setPrivacyTextGravityCenter", false) ? TextAlignment.UpperCenter : TextAlignment.UpperLeft);
        if (hideBox)
        {
            return;
        }
        var boxTop = _config.Int("setCheckBoxGravity", 48) == 16 ? (height - boxH) / 2f : (size * 1.35f - boxH) / 2f;
        var box = new SceneObject("CheckBox", line);
        Place(box, 0, Math.Max(0, boxTop), boxW, boxH, new Vector2(width, height));
        AgreementBox = Clickable(box, Rgba.Transparent);
        _boxFace = Picture(box, null);
        _boxFace.Roundness = 0.3f;
        var tick = new SceneObject("Tick", box);
        _boxTick = Text(tick, null, "✓", boxH * 0.9f, Rgba.White, TextAlignment.MiddleCenter);
        ShowBox();
        AgreementBox.OnClick.AddListener(OnAgreementBox);
    }

    private void BuildCustomView(SceneObject body, Vector2 bodySize, CustomView custom)
    {
        var view = custom.View;
        var density = view.Context.getResources().getDisplayMetrics().density;
        var name = "Custom/" + (custom.ViewId ?? "view");
        var node = new SceneObject(name.Replace('/', '_'), body);
        var text = view as TextView;
        var textSize = text?.TextSize ?? 14f;
        var contentW = text is null ? 0 : (int)(PlainLength(text.Text) * textSize * density);
        var contentH = text is null ? 0 : (int)(textSize * 1.5f * density);
        var placed = view.LayoutParams is RelativeLayoutParams relative
            ? relative.Place((int)(bodySize.X * density), (int)(bodySize.Y * density), contentW, contentH)
            : (0, 0, view.LayoutParams is { } plain ? Size(plain.width, bodySize.X * density, contentW) : contentW,
                view.LayoutParams is { } plain2 ? Size(plain2.height, bodySize.Y * density, contentH) : contentH);
        Place(node, placed.Item1 / density, placed.Item2 / density, placed.Item3 / density, placed.Item4 / density, bodySize);

        var hit = Clickable(node, Rgba.Transparent);
        if (view.BackgroundColor is { } colour)
        {
            Picture(node, null).Color = ColorOf(colour, Rgba.Transparent, allowTransparent: true);
        }
        else if (view.Background is { } drawable)
        {
            Picture(node, drawable.ImagePath);
        }
        else if (view is Button)
        {
            Picture(node, null).Color = new Rgba(214, 215, 215);
        }
        if (text is not null)
        {
            var centred = text.Gravity == Gravity.CENTER || (view is Button && text.Gravity == 8388659);
            Text(node, "Text", text.Text, textSize, ColorOf(text.TextColor, Rgba.Gray), centred ? TextAlignment.MiddleCenter : TextAlignment.UpperLeft);
        }
        _customViews.Add((custom, node));
        hit.OnClick.AddListener(() => OnCustomView(custom));
    }

    private static int Size(int value, float parent, int content) => value == ViewGroupLayoutParams.MATCH_PARENT ? (int)parent : value == ViewGroupLayoutParams.WRAP_CONTENT ? content : value;

    private void ShowAgreementDialog()
    {
        if (IsAgreementDialogShown)
        {
            return;
        }
        _dialog = new SceneObject("AgreementDialog", _panel);
        var shade = _dialog.AddComponent<ImageWidget>();
        shade.Color = new Rgba(0, 0, 0, 120);
        var w = Math.Min(_config.Int("setPrivacyDialogWidth", 300), _size.X);
        var h = Math.Min(_config.Int("setPrivacyDialogHeight", 220), _size.Y);
        var box = Node("Box", _dialog, (_size.X - w) / 2f, (_size.Y - h) / 2f, w, h);
        var bg = box.AddComponent<ImageWidget>();
        bg.Color = Rgba.White;
        bg.Roundness = 0.06f;
        if (_config.Text("setPrivacyDialogBg", null) is { Length: > 0 } image)
        {
            bg.Texture = DrawablePath(image);
        }
        var boxSize = new Vector2(w, h);
        var titleSize = _config.Float("setPrivacyDialogTitleSize", 18f);
        var titleTop = _config.Int("setPrivacyDialogTitleMarginTop", 20);
        var title = new SceneObject("Title", box);
        Place(title, 0, titleTop, w, titleSize * 1.5f, boxSize);
        Text(title, null, _config.Text("setPrivacyDialogTitle", "服务协议及隐私保护") ?? string.Empty, titleSize,
            ColorOf(_config.Int("setPrivacyDialogTitleColor", 0), new Rgba(51, 51, 51)), TextAlignment.MiddleCenter);

        var btnH = _config.Int("setPrivacyDialogBtnHeight", 40);
        var btnLeft = _config.Int("setPrivacyDialogBtnMarginLeft", 16);
        var btnRight = _config.Int("setPrivacyDialogBtnMarginRight", 16);
        var btnBottom = _config.Int("setPrivacyDialogBtnMarginBottom", 16);
        var contentTop = titleTop + (titleSize * 1.5f) + _config.Int("setPrivacyDialogContentMarginTop", 12);
        var contentLeft = _config.Int("setPrivacyDialogContentMarginLeft", 16);
        var contentRight = _config.Int("setPrivacyDialogContentMarginRight", 16);
        var contentBottom = h - btnBottom - btnH - _config.Int("setPrivacyDialogBtnMarginTop", 12);
        var content = new SceneObject("Content", box);
        Place(content, contentLeft, contentTop, w - contentLeft - contentRight, Math.Max(0, contentBottom - contentTop), boxSize);
        var contentText = _config.Text("setPrivacyDialogText", null) is { Length: > 0 } plain
            ? plain
            : AgreementText(_config.Int("setPrivacyDialogTextColor", 0), new Rgba(51, 51, 51),
                _config.Int("setPrivacyDialogProtocolColor", _config.Int("setPrivacyProtocolColor", 0)),
                _config.Text("setPrivacyDialogContentStart", _config.Text("setPrivacyTextStart", "请阅读并同意")) ?? string.Empty,
                _config.Text("setPrivacyDialogContentEnd", string.Empty) ?? string.Empty);
        Text(content, null, contentText, _config.Float("setPrivacyDialogTextSize", 14f), new Rgba(51, 51, 51), TextAlignment.UpperLeft);

        var gap = 12f;
        var btnW = (w - btnLeft - btnRight - gap) / 2f;
        var btnTop = h - btnBottom - btnH;
        var captionSize = _config.Float("setPrivacyDialogBtnTextSize", 15f);
        DisagreeButton = DialogButton(box, boxSize, "Disagree", btnLeft, btnTop, btnW, btnH, "setPrivacyDialogBtnDisagreeBg", new Rgba(238, 238, 238),
            _config.Text("setPrivacyDialogBtnDisagreeText", "不同意") ?? string.Empty, ColorOf(_config.Int("setPrivacyDialogBtnDisagreeTextColor", 0), new Rgba(102, 102, 102)), captionSize);
        AgreeButton = DialogButton(box, boxSize, "Agree", btnLeft + btnW + gap, btnTop, btnW, btnH, "setPrivacyDialogBtnAgreeBg", new Rgba(61, 124, 245),
            _config.Text("setPrivacyDialogBtnAgreeText", "同意并继续") ?? string.Empty, ColorOf(_config.Int("setPrivacyDialogBtnAgreeTextColor", 0), Rgba.White), captionSize);
        DisagreeButton.OnClick.AddListener(CloseDialog);
        AgreeButton.OnClick.AddListener(OnAgree);
        _scaler.Apply();
    }

    private ButtonWidget DialogButton(SceneObject box, Vector2 boxSize, string name, float x, float y, float w, float h, string backgroundSetter, Rgba plain, string caption, Rgba captionColor, float captionSize)
    {
        var node = new SceneObject(name, box);
        Place(node, x, y, w, h, boxSize);
        var image = _config.Text(backgroundSetter, null);
        if (image is { Length: > 0 })
        {
            Picture(node, DrawablePath(image));
        }
        var button = Clickable(node, image is { Length: > 0 } ? Rgba.Transparent : plain);
        Text(node, "Caption", caption, captionSize, captionColor, TextAlignment.MiddleCenter);
        return button;
    }

    private void ShowLoading()
    {
        if (!_config.Flag("setLoadingVisible", true) || IsWaitingForToken)
        {
            _loading ??= new SceneObject("Waiting", _panel);
            return;
        }
        _loading = new SceneObject("Loading", _panel);
        _loading.AddComponent<ImageWidget>().Color = new Rgba(0, 0, 0, 90);
        var box = Node("Box", _loading, (_size.X - 120) / 2f, (_size.Y - 56) / 2f, 120, 56);
        var bg = box.AddComponent<ImageWidget>();
        bg.Color = new Rgba(40, 40, 40, 230);
        bg.Roundness = 0.3f;
        Text(box, "Text", "登录中…", 15, Rgba.White, TextAlignment.MiddleCenter);
        _scaler.Apply();
    }

    // ---- clicks (main thread) ----

    private void OnLogin()
    {
        ReportClick(PageClick.LoginButton);
        if (!IsAgreed)
        {
            ShowAgreementDialog();
            return;
        }
        if (IsWaitingForToken)
        {
            return;
        }
        ShowLoading();
        _sdk.IssueToken(_listener);
    }

    private void OnAgreementBox()
    {
        IsAgreed = !IsAgreed;
        ShowBox();
        ReportClick(PageClick.AgreementBox);
    }

    private void OnAgree()
    {
        IsAgreed = true;
        ShowBox();
        CloseDialog();
        if (_config.Flag("setPrivacyDialogAuto", false))
        {
            OnLogin();
        }
    }

    private void CloseDialog()
    {
        if (IsAgreementDialogShown)
        {
            _dialog!.Destroy();
        }
        _dialog = null;
    }

    private void OnBack()
    {
        ReportClick(PageClick.BackControl);
        Close();
        _sdk.Cancelled(_listener);
    }

    private void OnCustomView(CustomView custom)
    {
        if (custom.Listener is not { } listener)
        {
            return;
        }
        var context = _config.Context;
        var activity = EngineJavaHost.activity;
        LoginSdk.Later(() =>
        {
            LoginSdkJournal.Add("com.netease.nis.quicklogin.utils.LoginUiHelper$CustomViewListener", nameof(ICustomViewListener.onClick), context, activity, custom.View);
            listener.onClick(context, activity!, custom.View);
        });
    }

    private void ReportClick(int viewType)
    {
        if (_config.ClickListener is not { } listener)
        {
            return;
        }
        var code = IsAgreed ? 1 : 0;
        LoginSdk.Later(() =>
        {
            LoginSdkJournal.Add("com.netease.nis.quicklogin.listener.ClickEventListener", nameof(IPageClickListener.onClick), viewType, code);
            listener.onClick(viewType, code);
        });
    }

    private void ShowBox()
    {
        if (_boxFace is null || _boxTick is null)
        {
            return;
        }
        var image = _config.Text(IsAgreed ? "setCheckedImageName" : "setUnCheckedImageName", null);
        if (image is { Length: > 0 })
        {
            _boxFace.Texture = DrawablePath(image);
            _boxFace.Color = Rgba.White;
            _boxTick.Text = string.Empty;
            return;
        }
        _boxFace.Texture = null;
        _boxFace.Color = IsAgreed ? new Rgba(61, 124, 245) : new Rgba(200, 200, 200);
        _boxTick.Text = IsAgreed ? "✓" : string.Empty;
    }

    // ---- helpers ----

    private string CarrierName()
    {
        var prefix = _maskedNumber[..3];
        return prefix is "186" or "130" or "131" or "132" or "155" or "156" ? "中国联通" : prefix is "133" or "153" or "189" or "180" or "181" ? "中国电信" : "中国移动";
    }

    private string AgreementText(int textColor, Rgba textFallback, int nameColor, string start, string end)
    {
        var text = ColorOf(textColor, textFallback).ToHex();
        var names = ColorOf(nameColor, new Rgba(0, 102, 255)).ToHex();
        var agreements = new List<string>();
        foreach (var setter in new[] { "setProtocolText", "setProtocol2Text", "setProtocol3Text" })
        {
            if (_config.Text(setter, null) is { Length: > 0 } name)
            {
                agreements.Add(name.StartsWith('《') ? name : "《" + name + "》");
            }
        }
        var carrier = "《" + CarrierName() + "认证服务条款》";
        if (_config.Flag("setOperatorPrivacyAtLast", false))
        {
            agreements.Add(carrier);
        }
        else
        {
            agreements.Insert(0, carrier);
        }
        var line = new StringBuilder();
        line.Append("<color=").Append(text).Append('>').Append(start).Append("</color>");
        for (var i = 0; i < agreements.Count; i++)
        {
            if (i > 0)
            {
                var connect = i == agreements.Count - 1
                    ? _config.Text("setUserProtocolConnect", "和")
                    : _config.Text("setProtocolConnect", "、");
                line.Append("<color=").Append(text).Append('>').Append(connect).Append("</color>");
            }
            line.Append("<color=").Append(names).Append('>').Append(agreements[i]).Append("</color>");
        }
        line.Append("<color=").Append(text).Append('>').Append(end).Append("</color>");
        return line.ToString();
    }

    private static int PlainLength(string text) => RichTextParser.StripTags(text).Length;

    private float Left(float width, int xOffset) => xOffset != 0 ? xOffset : (_size.X - width) / 2f;

    private float Top(float height, string topSetter, string bottomSetter, float fallback, float bodyHeight)
    {
        if (_config.Int(topSetter, 0) is not 0 and var top)
        {
            return top;
        }
        if (_config.Int(bottomSetter, 0) is not 0 and var bottom)
        {
            return bodyHeight - bottom - height;
        }
        return fallback;
    }

    private SceneObject Node(string name, SceneObject parent, float x, float y, float w, float h, Vector2? parentSize = null)
    {
        var node = new SceneObject(name, parent);
        Place(node, x, y, w, h, parentSize ?? _size);
        return node;
    }

    // Positions are in dp inside the parent, kept as fractions so they scale with the page.
    private static void Place(SceneObject node, float x, float y, float w, float h, Vector2 parentSize)
    {
        node.Rect.AnchorMin = new Vector2(x / parentSize.X, y / parentSize.Y);
        node.Rect.AnchorMax = new Vector2((x + w) / parentSize.X, (y + h) / parentSize.Y);
        node.Rect.OffsetMin = Vector2.Zero;
        node.Rect.OffsetMax = Vector2.Zero;
    }

    private TextWidget Text(SceneObject parent, string? name, string text, float sizeDp, Rgba color, TextAlignment alignment)
    {
        var node = name is null ? parent : new SceneObject(name, parent);
        var widget = node.AddComponent<TextWidget>();
        widget.Text = text;
        widget.Color = color;
        widget.Alignment = alignment;
        _scaler.AddText(widget, sizeDp);
        return widget;
    }

    // An image that lets clicks through to the control it belongs to.
    private static ImageWidget Picture(SceneObject node, string? texture)
    {
        var image = node.AddComponent<ImageWidget>();
        image.RaycastTarget = false;
        image.Texture = texture;
        return image;
    }

    private static ButtonWidget Clickable(SceneObject node, Rgba color)
    {
        var button = node.AddComponent<ButtonWidget>();
        button.NormalColor = color;
        button.HoverColor = color.A == 0 ? new Rgba(255, 255, 255, 40) : Lighter(color);
        button.PressedColor = color.A == 0 ? new Rgba(0, 0, 0, 40) : Darker(color);
        button.Roundness = 0.2f;
        return button;
    }

    private static Rgba Lighter(Rgba c) => new((byte)Math.Min(255, c.R + 25), (byte)Math.Min(255, c.G + 25), (byte)Math.Min(255, c.B + 25), c.A);

    private static Rgba Darker(Rgba c) => new((byte)(c.R * 0.8f), (byte)(c.G * 0.8f), (byte)(c.B * 0.8f), c.A);

    private static string DrawablePath(string name) => "drawable/" + name + ".png";

    /// <summary>An Android colour int as a colour; 0 (unset) gives the fallback.</summary>
    internal static Rgba ColorOf(int color, Rgba fallback, bool allowTransparent = false)
    {
        if (color == 0 && !allowTransparent)
        {
            return fallback;
        }
        var c = unchecked((uint)color);
        return new Rgba((byte)(c >> 16), (byte)(c >> 8), (byte)c, (byte)(c >> 24));
    }
}
