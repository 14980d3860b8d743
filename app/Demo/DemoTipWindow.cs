using GamePlatform.Framework;

namespace GameApplication;

/// <summary>The demo's tip: a window of the Tips layer, drawn above the UI layer whatever the show order.</summary>
[Window(UILayer.Tips, "Demo/FrameworkDemoTip")]
public sealed class DemoTipWindow : UIWindow
{
    protected override void ScriptGenerator()
    {
        FindChildComponent<GamePlatform.Engine.ButtonWidget>("m_btnOk")?.OnClick.AddListener(Close);
    }
}
