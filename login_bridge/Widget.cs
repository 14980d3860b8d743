namespace GameMain;

/// <summary>
/// A custom view of the login page: a button, text view or image view added to the page with its identifier.
/// Positions and sizes are in dp (converted with the device's display density when the page is mapped); 0
/// means not set, and a size that comes to 0 pixels wraps the view's content. A value type: a list holds copies.
/// </summary>
public struct Widget
{
    /// <summary>Identifier handed to the SDK with the view, and the view's tag.</summary>
    public string? viewId;

    /// <summary>"Button", "TextView" or "ImageView", exactly; anything else leaves the widget out.</summary>
    public string? type;

    public string? text;
    public float textSize;
    public string? textColor;
    public int left;
    public int top;
    public int right;
    public int bottom;
    public int width;
    public int height;
    public string? backgroundColor;

    /// <summary>Name of a drawable among the application's resources, used as the view's background.</summary>
    public string? backgroundImage;

    public bool isGravityCenter;

    /// <summary>Carried with the widget; the page mapping does not use it.</summary>
    public int positionType;
}
