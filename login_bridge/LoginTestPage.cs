using GamePlatform.Engine;
using GamePlatform.Framework;

namespace GameMain;

/// <summary>
/// The login test scene's own wiring: its first three buttons call the test page's handlers, two more send
/// events 131127 and 131128 as the game's logic would, and a panel lists events 131126 and 131125 as they
/// arrive, with tokens, numbers and access codes masked.
/// </summary>
public sealed class LoginTestPage : Component
{
    private readonly List<string> _lines = new();

    public TestBehaviourScript? Script;
    public ButtonWidget? InitButton;
    public ButtonWidget? PreFetchButton;
    public ButtonWidget? OnPassLoginButton;
    public ButtonWidget? LoginRequestButton;
    public ButtonWidget? OnPassLoginRequestButton;
    public TextWidget? ResultPanel;

    /// <summary>Payload of the 131127 button (tab-separated fields; empty: every default).</summary>
    public string LoginRequestPayload = string.Empty;

    /// <summary>How many results the panel keeps, newest last.</summary>
    public int PanelLines = 8;

    /// <summary>The panel's lines, oldest first.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>
    /// Tells secrets apart without showing them: three characters at the start and two at the end of a long
    /// one, nothing of a short one, and never its length.
    /// </summary>
    internal static string Mask(string? secret)
    {
        if (string.IsNullOrEmpty(secret))
        {
            return string.Empty;
        }

        return secret.Length <= 8 ? "****" : secret[..3] + "****" + secret[^2..];
    }

    /// <summary>The panel line of one result event.</summary>
    internal static string Describe(int id, string? payload)
    {
        payload ??= string.Empty;
        if (id == QuickpassEvents.QuickpassTokenResult)
        {
            var parts = payload.Split('|', 2);
            return id + " 登录成功  token " + Mask(parts[0]) + "  accessCode " + Mask(parts.Length > 1 ? parts[1] : null);
        }

        var fields = payload.Split('\t', 3);
        var second = fields.Length > 1 ? fields[1] : string.Empty;
        var third = fields.Length > 2 ? fields[2] : string.Empty;
        return fields[0] == "1"
            ? id + " 取号成功  token " + Mask(second) + "  号码 " + Mask(third)
            : id + " 取号失败  code " + second + "  " + third;
    }

    protected override void OnCreated()
    {
        Bind(InitButton, () => Script?.BtnInit());
        Bind(PreFetchButton, () => Script?.BtnPreFetchNumber());
        Bind(OnPassLoginButton, () => Script?.BtnOnPassLogin());
        Bind(LoginRequestButton, () => GameEvent.Send(QuickpassEvents.QuickpassLoginRequest, LoginRequestPayload ?? string.Empty));
        Bind(OnPassLoginRequestButton, () => GameEvent.Send(QuickpassEvents.QuickpassOnPassLoginRequest));
        GameEvent.AddEventListener<string>(QuickpassEvents.QuickpassPrefetchResult, OnPrefetchResult);
        GameEvent.AddEventListener<string>(QuickpassEvents.QuickpassTokenResult, OnTokenResult);
        Show();
    }

    protected override void OnDestroyed()
    {
        GameEvent.RemoveEventListener<string>(QuickpassEvents.QuickpassPrefetchResult, OnPrefetchResult);
        GameEvent.RemoveEventListener<string>(QuickpassEvents.QuickpassTokenResult, OnTokenResult);
    }

    private static void Bind(ButtonWidget? button, Action action) => button?.OnClick.AddListener(action);

    private void OnPrefetchResult(string payload) => Add(Describe(QuickpassEvents.QuickpassPrefetchResult, payload));

    private void OnTokenResult(string payload) => Add(Describe(QuickpassEvents.QuickpassTokenResult, payload));

    private void Add(string line)
    {
        _lines.Add(line);
        if (_lines.Count > Math.Max(1, PanelLines))
        {
            _lines.RemoveAt(0);
        }

        Show();
    }

    private void Show()
    {
        if (ResultPanel != null)
        {
            ResultPanel.Text = _lines.Count == 0 ? "等待结果……" : string.Join("\n", _lines);
        }
    }
}
