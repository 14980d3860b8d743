namespace GamePlatform.Framework;

/// <summary>
/// Declares how a window class is created: its layer, where its template is, whether that is among the built-in
/// resources (else in the content package), whether it fills the screen and whether it is kept (hidden) after
/// close. A window class may override the matching properties of <see cref="UIWindow"/> instead.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = true)]
public sealed class WindowAttribute : Attribute
{
    public WindowAttribute(UILayer layer, string location, bool fromResources = true, bool fullScreen = false, bool keepAfterClose = false)
    {
        Layer = layer;
        Location = location;
        FromResources = fromResources;
        FullScreen = fullScreen;
        KeepAfterClose = keepAfterClose;
    }

    public UILayer Layer { get; }

    /// <summary>Template location, e.g. "AssetLoad/UILoadUpdate".</summary>
    public string Location { get; }

    /// <summary>True when the template is a built-in resource, false when it comes from the content package.</summary>
    public bool FromResources { get; }

    public bool FullScreen { get; }

    public bool KeepAfterClose { get; }
}
