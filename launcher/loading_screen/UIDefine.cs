namespace GameMain;

/// <summary>Keys of the two loading windows, as the window manager knows them.</summary>
public class UIDefine
{
    public static readonly string UILoadUpdate = "UILoadUpdate";

    public static readonly string UILoadTip = "UILoadTip";
}
