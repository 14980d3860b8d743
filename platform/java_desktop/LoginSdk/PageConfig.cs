using GamePlatform.JavaBridge;
using GamePlatform.JavaDesktop.Android;

namespace GamePlatform.JavaDesktop.LoginSdk;

/// <summary>A custom view of the page with the identifier and listener it was added with.</summary>
public sealed record CustomView(View View, string? ViewId, int Position, ICustomViewListener? Listener);

/// <summary>The built configuration of the login page: the setters' values by setter name, the custom views, the click listener.</summary>
[JavaName("com.netease.nis.quicklogin.helper.UnifyUiConfig")]
public sealed class PageConfig
{
    private readonly Dictionary<string, object?[]> _values;

    internal PageConfig(Dictionary<string, object?[]> values, IReadOnlyList<CustomView> customViews, IPageClickListener? clickListener, Context context)
    {
        _values = values;
        CustomViews = customViews;
        ClickListener = clickListener;
        Context = context;
    }

    /// <summary>An empty configuration: the page as the SDK shows it by default.</summary>
    internal static PageConfig Empty(Context context) => new(new Dictionary<string, object?[]>(StringComparer.Ordinal), [], null, context);

    public IReadOnlyList<CustomView> CustomViews { get; }

    public IPageClickListener? ClickListener { get; }

    public Context Context { get; }

    /// <summary>The setters called, by name.</summary>
    public IReadOnlyCollection<string> Setters => _values.Keys;

    public bool Has(string setter) => _values.ContainsKey(setter);

    public object?[]? Arguments(string setter) => _values.TryGetValue(setter, out var args) ? args : null;

    public int Int(string setter, int fallback) => Arguments(setter) is [int v, ..] && v != 0 ? v : fallback;

    public float Float(string setter, float fallback) => Arguments(setter) is [float v, ..] && v != 0 ? v : fallback;

    public bool Flag(string setter, bool fallback) => Arguments(setter) is [bool v, ..] ? v : fallback;

    public string? Text(string setter, string? fallback) => Arguments(setter) is [string v, ..] ? v : fallback;
}
