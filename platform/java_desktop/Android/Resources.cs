using GamePlatform.JavaBridge;

namespace GamePlatform.JavaDesktop.Android;

/// <summary>
/// The application's resources: display metrics and the drawable images it ships. A drawable named N is
/// the image "drawable/N.png" among the engine's built-in resources.
/// </summary>
[JavaName("android.content.res.Resources")]
public sealed class Resources
{
    public const string NotFound = "android.content.res.Resources$NotFoundException";

    // Identifiers as an Android build numbers them: package 0x7f, type drawable 0x08, then the entry.
    private const int DrawableBase = 0x7f080000;

    private readonly DisplayMetrics _metrics;
    private readonly string _packageName;
    private readonly List<string> _drawables;

    internal Resources(DisplayMetrics metrics, string packageName, IEnumerable<string> drawables)
    {
        _metrics = metrics;
        _packageName = packageName;
        _drawables = drawables.Distinct(StringComparer.Ordinal).ToList();
    }

    public IReadOnlyList<string> Drawables => _drawables;

    public DisplayMetrics getDisplayMetrics() => _metrics;

    /// <summary>The identifier of a resource, or 0 when there is none (as on Android).</summary>
    public int getIdentifier(string? name, string? defType, string? defPackage)
    {
        if (name is null || defType != "drawable" || (defPackage is not null && defPackage != _packageName))
        {
            return 0;
        }
        var index = _drawables.IndexOf(name);
        return index < 0 ? 0 : DrawableBase + index;
    }

    public Drawable getDrawable(int id)
    {
        var index = id - DrawableBase;
        if (index < 0 || index >= _drawables.Count)
        {
            throw new JavaException(NotFound, "Resource ID #0x" + id.ToString("x", System.Globalization.CultureInfo.InvariantCulture));
        }
        return new Drawable(_drawables[index]);
    }
}

/// <summary>A drawable image resource.</summary>
[JavaName("android.graphics.drawable.Drawable")]
public sealed class Drawable
{
    internal Drawable(string name)
    {
        Name = name;
    }

    /// <summary>Resource name ("yd_btn_bg").</summary>
    public string Name { get; }

    /// <summary>The image among the built-in resources.</summary>
    public string ImagePath => "drawable/" + Name + ".png";

    public override string ToString() => "Drawable " + Name;
}
