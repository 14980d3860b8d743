using GamePlatform.Framework;

namespace GameMain;

/// <summary>Registers the two loading windows, opens the progress window, routes status texts to it and closes both.</summary>
public static class UILoadMgr
{
    private static readonly Dictionary<string, Type> _uiMap = new();
    private static bool _isInit;

    public static void Initialize()
    {
        if (_isInit)
        {
            return;
        }
        _uiMap.Add(UIDefine.UILoadUpdate, typeof(UILoadUpdate));
        _uiMap.Add(UIDefine.UILoadTip, typeof(UILoadTip));
        Modules.UI.ShowUI<UILoadUpdate>();
        _isInit = true;
    }

    /// <summary>
    /// Shows the window of <paramref name="uiInfo"/>; when it is already open, the status text
    /// <paramref name="param"/> goes to the progress window instead.
    /// </summary>
    public static void Show(string uiInfo, object? param = null)
    {
        if (string.IsNullOrEmpty(uiInfo))
        {
            return;
        }
        if (!_uiMap.TryGetValue(uiInfo, out var type))
        {
            Log.Error("ui not exist: " + uiInfo);
            return;
        }
        if (Modules.UI.HasWindow(type))
        {
            Modules.Event.Send<object?>(RuntimeId.ToRuntimeId("RefreshUpdateTip"), param);
            return;
        }
        Modules.UI.ShowUI(type, new object?[] { param });
    }

    public static void HideAll()
    {
        Modules.UI.CloseUI<UILoadTip>();
        Modules.UI.CloseUI<UILoadUpdate>();
    }

    /// <summary>Forgets the registration, as at the start of a run; for tests that start several runs in one process.</summary>
    internal static void Reset()
    {
        _uiMap.Clear();
        _isInit = false;
    }
}
