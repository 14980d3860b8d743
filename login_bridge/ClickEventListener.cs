using GamePlatform.Engine;
using GamePlatform.JavaBridge;

namespace GameMain;

/// <summary>The SDK's click notifications from the login page (which view, the agreement box's state), logged.</summary>
public class ClickEventListener : JavaProxy
{
    public ClickEventListener()
        : base("com.netease.nis.quicklogin.listener.ClickEventListener")
    {
    }

    public void onClick(int viewType, int code)
    {
        ConsoleLog.Log("被点击的view为：" + viewType + " 协议复选框状态为：" + code);
    }
}
