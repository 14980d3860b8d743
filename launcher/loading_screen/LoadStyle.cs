using GamePlatform.Engine;
using GamePlatform.Framework;

namespace GameMain;

/// <summary>
/// Sits on the message box's root: gives the three buttons their captions and can lay them out by a named
/// style from the button-style table.
/// </summary>
public partial class LoadStyle : Component
{
    public ButtonWidget? _btn_ignore;
    public ButtonWidget? _btn_update;
    public ButtonWidget? _btn_package;
    public TextWidget? _label_ignore;
    public TextWidget? _label_update;
    public TextWidget? _label_package;

    private Dictionary<StyleEnum, OrderedDictionary<BtnEnum, StyleItem>?>? loadConfig;

    protected override void OnCreated()
    {
        SetCaption(_label_ignore, LoadText.Instance.Label_Btn_Ignore);
        SetCaption(_label_update, LoadText.Instance.Label_Btn_Update);
        SetCaption(_label_package, LoadText.Instance.Label_Btn_Package);
    }

    public void SetStyle(StyleEnum type)
    {
        if (type == StyleEnum.Style_Default)
        {
            return;
        }
        if (loadConfig == null)
        {
            Log.Error("LoadConfig is null");
            return;
        }
        if (!loadConfig.TryGetValue(type, out var list) || list == null)
        {
            Log.Error(TextFormat.Format("LoadConfig, Can not find type:{0},please check it", type.ToString()));
            return;
        }
        SetButtonStyle(list);
    }

    private void SetButtonStyle(OrderedDictionary<BtnEnum, StyleItem> list)
    {
        foreach (var (key, item) in list)
        {
            var (button, label) = key switch
            {
                BtnEnum.BtnOK => (_btn_update, _label_update),
                BtnEnum.BtnIgnore => (_btn_ignore, _label_ignore),
                BtnEnum.BtnOther => (_btn_package, _label_package),
                _ => (null, null),
            };
            if (button == null)
            {
                continue;
            }
            SetCaption(label, item.Desc);
            button.SceneObject.SetActive(item.Show);
            SetButtonPos(item.Align, button.SceneObject);
        }
    }

    private static void SetButtonPos(Alignment align, SceneObject item)
    {
        switch (align)
        {
            case Alignment.Left:
                item.SetSiblingIndex(0);
                break;
            case Alignment.Middle:
                item.SetSiblingIndex(1);
                break;
            case Alignment.Right:
                item.SetSiblingIndex(2);
                break;
        }
    }

    private static void SetCaption(TextWidget? label, string? text)
    {
        if (label != null)
        {
            label.Text = text ?? string.Empty;
        }
    }

    // The table is never loaded by the launch flow; these are the loader's pieces for a game that wants one.
    private void InitConfig()
    {
    }

    private static string SetFilePath(string path)
    {
        var persistent = AppServices.PersistentDataPath;
        return !string.IsNullOrEmpty(persistent) && path.StartsWith(persistent, StringComparison.Ordinal) ? "file://" + path : path;
    }

    // Blocks the main thread until the request is done, as the loader is meant for a small local file; the wait
    // is bounded in real time, since a request's own deadline may follow frames that do not run while it blocks.
    private void InitConfigDic(string path)
    {
        using var request = UrlRequest.Get(path).Send();
        if (!request.Wait(TimeSpan.FromSeconds(request.TimeoutSeconds)))
        {
            Log.Warning("The loading texts at '" + path + "' did not arrive within " + request.TimeoutSeconds + " s.");
            return;
        }
        if (!string.IsNullOrEmpty(request.Text))
        {
            LoadConfigFromText(request.Text);
        }
    }

    /// <summary>
    /// Replaces the style table with the one in <paramref name="text"/>. Empty text changes nothing; a text
    /// that is not a style table is logged and the table in use stays.
    /// </summary>
    internal void LoadConfigFromText(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        try
        {
            loadConfig = ParseStyleTable(text);
        }
        catch (FormatException ex)
        {
            Log.Error(TextFormat.Format("LoadConfig, bad style table: {0}", ex.Message));
        }
    }
}
