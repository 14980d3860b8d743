using GamePlatform.Engine;
using GamePlatform.Framework;

namespace GameApplication;

/// <summary>
/// The window manager's demo: a window of the UI layer built from a built-in template, listing the hooks it has
/// run; its buttons show it again (one more refresh), open the tip window of the Tips layer, or close it.
/// </summary>
[Window(UILayer.UI, "Demo/FrameworkDemo")]
public sealed class DemoWindow : UIWindow
{
    private readonly List<string> _hooks = new();
    private TextWidget? _textHooks;
    private TextWidget? _textInfo;
    private int _refreshCount;

    /// <summary>
    /// Opens the demo over whatever the first scene shows (--demo-window): the tip first, which is still drawn
    /// above the UI-layer window shown after it.
    /// </summary>
    public static void Show(UIModule ui)
    {
        ui.ShowUI<DemoTipWindow>();
        ui.ShowUI<DemoWindow>("--demo-window");
    }

    /// <summary>The hooks run so far, in order.</summary>
    public IReadOnlyList<string> Hooks => _hooks;

    protected override void ScriptGenerator()
    {
        _hooks.Add(nameof(ScriptGenerator));
        _textHooks = FindChildComponent<TextWidget>("m_textHooks");
        _textInfo = FindChildComponent<TextWidget>("m_textInfo");
        FindChildComponent<ButtonWidget>("Buttons/m_btnRefresh")?.OnClick.AddListener(() => Modules.UI.ShowUI<DemoWindow>("再次显示"));
        FindChildComponent<ButtonWidget>("Buttons/m_btnTip")?.OnClick.AddListener(() => Modules.UI.ShowUI<DemoTipWindow>());
        FindChildComponent<ButtonWidget>("Buttons/m_btnClose")?.OnClick.AddListener(Close);
    }

    protected override void RegisterEvent()
    {
        _hooks.Add(nameof(RegisterEvent));
        AddUIEvent(RuntimeId.ToRuntimeId("DemoWindow.Info"), info =>
        {
            if (_textInfo is not null)
            {
                _textInfo.Text = info?.ToString() ?? string.Empty;
            }
        });
    }

    protected override void OnCreate() => _hooks.Add(nameof(OnCreate));

    protected override void OnRefresh()
    {
        _refreshCount++;
        _hooks.Add(nameof(OnRefresh));
        if (_textHooks is not null)
        {
            _textHooks.Text = "钩子顺序：" + string.Join(" → ", _hooks.Distinct()) + "\n刷新次数：<color=#3CB878>" + _refreshCount + "</color>";
        }

        if (_textInfo is not null)
        {
            _textInfo.Text = "层：UI（" + (int)WindowLayer + "）  模板：" + Location + "  用户数据：" + (UserData ?? "无");
        }
    }
}
