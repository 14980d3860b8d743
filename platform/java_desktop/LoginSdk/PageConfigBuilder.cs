/*
 * Gathers a login page's settings through chained calls and hands them to a PageConfig. Set keeps
 * plain settings as argument arrays keyed by setter name, while custom views and the click
 * listener have fields of their own. Nothing is checked against other settings here; build only
 * requires a context and passes on what has been gathered.
 */
using GamePlatform.JavaBridge;
using GamePlatform.JavaDesktop.Android;

namespace GamePlatform.JavaDesktop.LoginSdk;

/// <summary>Builds the login page's configuration; every call is journalled.</summary>
[JavaName("com.netease.nis.quicklogin.helper.UnifyUiConfig$Builder")]
public sealed partial class PageConfigBuilder
{
    public const string JavaName = "com.netease.nis.quicklogin.helper.UnifyUiConfig$Builder";

    private readonly Dictionary<string, object?[]> _values = new(StringComparer.Ordinal);
    private readonly List<CustomView> _customViews = new();
    private IPageClickListener? _clickListener;

    public PageConfigBuilder()
    {
        LoginSdkJournal.Add(JavaName, "<init>");
    }

    public PageConfigBuilder setClickEventListener(IPageClickListener? listener)
    {
        LoginSdkJournal.Add(JavaName, nameof(setClickEventListener), listener);
        _clickListener = listener;
        return this;
    }

    public PageConfigBuilder addCustomView(View? view, string? viewId, int position, ICustomViewListener? listener)
    {
        // Journalled before the null check, so a rejected call still leaves its entry.
        LoginSdkJournal.Add(JavaName, nameof(addCustomView), view, viewId, position, listener);
        if (view is null)
        {
            throw new JavaException(JavaException.NullPointer, "custom view is null");
        }
        _customViews.Add(new CustomView(view, viewId, position, listener));
        return this;
    }

    public PageConfig build(Context? context)
    {
        LoginSdkJournal.Add(JavaName, nameof(build), context);
        if (context is null)
        {
            throw new JavaException(JavaException.NullPointer, "context is null");
        }
        // The dictionary and view list are copied, so later calls on this builder don't change a
        // built config; the argument arrays inside are shared.
        return new PageConfig(new Dictionary<string, object?[]>(_values, StringComparer.Ordinal), _customViews.ToArray(), _clickListener, context);
    }

    private PageConfigBuilder Set(string setter, params object?[] args)
    {
        LoginSdkJournal.Add(JavaName, setter, args);
        // The last call wins: setting one name with 1, then 2, keeps only the array holding 2.
        _values[setter] = args;
        return this;
    }
}
