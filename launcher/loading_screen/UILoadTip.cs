using GamePlatform.Engine;
using GamePlatform.Framework;

namespace GameMain;

/// <summary>The message box: a text and up to three buttons, each running the caller's action.</summary>
[Window(UILayer.UI, "AssetLoad/UILoadTip", fromResources: true, fullScreen: false, keepAfterClose: false)]
public class UILoadTip : UIWindow
{
    private const string NoActionText = "<color=#BA3026>该按钮不应该存在</color>";

    public Action? OnOk;
    public Action? OnCancel;
    public MessageShowType ShowType;

    private ButtonWidget? m_btnPackage;
    private TextWidget? m_textTittle;
    private TextWidget? m_textInfo;
    private ButtonWidget? m_btnIgnore;
    private ButtonWidget? m_btnUpdate;

    // Counts the messages this box has been given, so a button knows whether its action put up a new one.
    private int _shownCount;

    /// <summary>
    /// Opens the message box (or reuses the open one) with <paramref name="desc"/> and the buttons of
    /// <paramref name="showtype"/>. OK and the third button run <paramref name="onOk"/>, Cancel runs
    /// <paramref name="onCancel"/>; the box then closes, unless the action showed a new message in it.
    /// </summary>
    public static void ShowMessageBox(
        string? desc,
        MessageShowType showtype = MessageShowType.OneButton,
        LoadStyle.StyleEnum style = LoadStyle.StyleEnum.Style_Default,
        Action? onOk = null,
        Action? onCancel = null)
    {
        var ui = Modules.UI.ShowUI<UILoadTip>(new object?[] { desc });
        if (ui == null)
        {
            return;
        }
        ui._shownCount++;
        ui.OnOk = onOk;
        ui.OnCancel = onCancel;
        ui.ShowType = showtype;
        ui.OnRefresh();
        var loadStyle = ui.RootObject?.GetComponent<LoadStyle>();
        if (loadStyle != null)
        {
            loadStyle.SetStyle(style);
        }
    }

    protected override void ScriptGenerator()
    {
        m_btnPackage = FindChildComponent<ButtonWidget>("m_btnPackage");
        m_textTittle = FindChildComponent<TextWidget>("m_textTittle");
        m_textInfo = FindChildComponent<TextWidget>("m_textInfo");
        m_btnIgnore = FindChildComponent<ButtonWidget>("Group/m_btnIgnore");
        m_btnUpdate = FindChildComponent<ButtonWidget>("Group/m_btnUpdate");
        m_btnPackage?.OnClick.AddListener(OnClickPackageBtn);
        m_btnIgnore?.OnClick.AddListener(OnClickIgnoreBtn);
        m_btnUpdate?.OnClick.AddListener(OnClickUpdateBtn);
    }

    protected override void OnRefresh()
    {
        base.OnRefresh();
        SetButtonActive(m_btnIgnore, false);
        SetButtonActive(m_btnPackage, false);
        SetButtonActive(m_btnUpdate, false);
        switch (ShowType)
        {
            case MessageShowType.ThreeButton:
                SetButtonActive(m_btnIgnore, true);
                SetButtonActive(m_btnPackage, true);
                SetButtonActive(m_btnUpdate, true);
                break;
            case MessageShowType.TwoButton:
                SetButtonActive(m_btnUpdate, true);
                SetButtonActive(m_btnIgnore, true);
                break;
            case MessageShowType.OneButton:
                SetButtonActive(m_btnUpdate, true);
                break;
        }
        SetInfo(UserData?.ToString());
    }

    private void OnClickPackageBtn() => RunAndClose(OnOk);

    private void OnClickIgnoreBtn() => RunAndClose(OnCancel);

    private void OnClickUpdateBtn() => RunAndClose(OnOk);

    private void RunAndClose(Action? callback)
    {
        if (callback == null)
        {
            SetInfo(NoActionText);
            return;
        }
        var shown = _shownCount;
        callback();
        // An action that put up a new message (a retry prompt shown again) keeps the box for it.
        if (shown == _shownCount)
        {
            Close();
        }
    }

    private void SetInfo(string? text)
    {
        if (m_textInfo != null)
        {
            m_textInfo.Text = text ?? string.Empty;
        }
    }

    private static void SetButtonActive(ButtonWidget? button, bool active)
    {
        if (button != null)
        {
            button.SceneObject.SetActive(active);
        }
    }
}
