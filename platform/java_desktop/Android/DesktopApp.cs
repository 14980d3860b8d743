namespace GamePlatform.JavaDesktop.Android;

/// <summary>The state the desktop app's contexts share: package name, resources with their display metrics.</summary>
internal sealed class DesktopApp
{
    public DesktopApp(string packageName, float density, IEnumerable<string> drawables)
    {
        PackageName = packageName;
        Metrics = new DisplayMetrics { density = density };
        Resources = new Resources(Metrics, packageName, drawables);
        Application = new Application(this);
        Activity = new Activity(this);
    }

    public string PackageName { get; }

    public DisplayMetrics Metrics { get; }

    public Resources Resources { get; }

    public Application Application { get; }

    public Activity Activity { get; }
}
