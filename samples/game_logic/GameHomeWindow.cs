using GamePlatform.Engine;
using GamePlatform.Framework;

namespace GameLogic;

/// <summary>The sample game's first screen; its template comes with the content.</summary>
[Window(UILayer.Bottom, "UI/GameHome", fromResources: false, fullScreen: true)]
public sealed class GameHomeWindow : UIWindow
{
    protected override void ScriptGenerator()
    {
        var second = GameApp.LogicVersion == "2";
        if (FindChildComponent<ImageWidget>("m_imgBand") is { } band)
        {
            // Each logic version shows its own colour, so a person sees which one runs.
            band.Color = second ? new Rgba(0xD9, 0x82, 0x2B) : new Rgba(0x3F, 0xA8, 0x60);
        }

        SetText("m_textTitle", "示例游戏 · 第 " + GameApp.LogicVersion + " 版");
        SetText("m_textVersion", "逻辑版本 " + GameApp.LogicVersion + "   内容版本 " + (GameApp.ContentVersion.Length > 0 ? GameApp.ContentVersion : "—"));
        SetText("m_textModules", "载入的逻辑模块：" + (GameApp.ModuleCount > 0 ? string.Join("、", GameApp.ModuleNames) : "无"));
    }

    private void SetText(string path, string text)
    {
        if (FindChildComponent<TextWidget>(path) is { } widget)
        {
            widget.Text = text;
        }
    }
}
