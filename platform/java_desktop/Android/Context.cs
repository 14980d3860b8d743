using GamePlatform.JavaBridge;

namespace GamePlatform.JavaDesktop.Android;

/// <summary>What every context of the desktop app gives: the application context, the resources and the package name.</summary>
[JavaName("android.content.Context")]
public abstract class Context
{
    private protected Context(DesktopApp app)
    {
        App = app;
    }

    internal DesktopApp App { get; }

    public Context getApplicationContext() => App.Application;

    public Resources getResources() => App.Resources;

    public string getPackageName() => App.PackageName;
}

/// <summary>The application's own context.</summary>
[JavaName("android.app.Application")]
public sealed class Application : Context
{
    internal Application(DesktopApp app)
        : base(app)
    {
    }
}

/// <summary>The one activity of the desktop app: the game's window.</summary>
[JavaName("android.app.Activity")]
public sealed class Activity : Context
{
    internal Activity(DesktopApp app)
        : base(app)
    {
    }
}
