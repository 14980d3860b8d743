using GamePlatform.Engine;
using GamePlatform.JavaBridge;

namespace GameMain;

/// <summary>Clicks on the login page's custom views, logged with the view's tag (empty for a view without one).</summary>
public class CustomViewListener : JavaProxy
{
    public CustomViewListener()
        : base("com.netease.nis.quicklogin.utils.LoginUiHelper$CustomViewListener")
    {
    }

    public void onClick(JavaObject? context, JavaObject? activity, JavaObject? view)
    {
        var tag = view?.Call<JavaObject>("getTag");
        ConsoleLog.Log("自定义view被点击 " + (tag?.Call<string>("toString") ?? string.Empty));
    }
}
