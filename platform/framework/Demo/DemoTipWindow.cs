namespace GamePlatform.Framework;

/// <summary>The demo's tip: a window of the Tips layer, drawn above the UI layer whatever the show order.</summary>
[Window(UILayer.Tips, "Demo/FrameworkDemoTip")]
public sealed class DemoTipWindow : UIWindow
{
    protected internal override void ScriptGenerator()
    {
        FindChildComponent<GamePlatform.Engine.ButtonWidget>("m_btnOk")?.OnClick.AddListener(Close);
    }
}
