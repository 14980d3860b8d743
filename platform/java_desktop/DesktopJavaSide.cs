using GamePlatform.JavaBridge;
using GamePlatform.JavaDesktop.Android;

namespace GamePlatform.JavaDesktop;

/// <summary>
/// Puts the desktop Java side under the bridge: the Android classes the game uses, the engine's Java class
/// with the current activity, and the login SDK. The app installs it once at start-up; everything above the
/// bridge reaches it only by Java name.
/// </summary>
public static class DesktopJavaSide
{
    public const float DefaultDensity = 2.0f;
    public const string DefaultPackageName = "com.game.launcher";

    /// <summary>The drawable images the desktop app ships (drawable/NAME.png among the built-in resources).</summary>
    public static readonly IReadOnlyList<string> Drawables = ["yd_ic_close", "yd_ic_logo", "yd_btn_bg", "yd_bg", "ic_close"];

    /// <summary>
    /// Every class of this Java side, listed rather than found by scanning the assembly, which would cost the
    /// start path a reflection pass. A test keeps the list equal to the classes that carry a Java name.
    /// </summary>
    public static readonly IReadOnlyList<Type> Classes =
    [
        typeof(EngineJavaHost),
        typeof(Context), typeof(Application), typeof(Activity), typeof(Resources), typeof(Drawable), typeof(DisplayMetrics),
        typeof(ViewGroupLayoutParams), typeof(MarginLayoutParams), typeof(RelativeLayoutParams),
        typeof(View), typeof(RelativeLayout), typeof(TextView), typeof(Button), typeof(ImageView), typeof(Gravity), typeof(Color),
        typeof(LoginSdk.LoginSdk), typeof(LoginSdk.PageConfig), typeof(LoginSdk.PageConfigBuilder),
        typeof(LoginSdk.ITokenListener), typeof(LoginSdk.INumberListener), typeof(LoginSdk.IPageClickListener), typeof(LoginSdk.ICustomViewListener),
    ];

    private static DesktopApp? _app;

    /// <summary>The activity installed last, or null.</summary>
    public static Activity? Activity => _app?.Activity;

    /// <summary>The display metrics installed last, or null.</summary>
    public static DisplayMetrics? Metrics => _app?.Metrics;

    /// <summary>
    /// Registers the classes (once) and sets up a fresh activity with the given display density; a later
    /// call replaces the activity (tests do that for another density).
    /// </summary>
    public static void Install(float density = DefaultDensity, string packageName = DefaultPackageName)
    {
        if (!float.IsFinite(density) || density <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(density), density, "the display density must be a positive number");
        }
        foreach (var type in Classes)
        {
            JavaSide.Register(type);
        }
        _app = new DesktopApp(packageName, density, Drawables);
        EngineJavaHost.activity = _app.Activity;
    }
}
