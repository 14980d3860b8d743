namespace GamePlatform.Engine;

/// <summary>
/// A component that is drawn in its object's rectangle. All state is plain data; only the window host draws.
/// </summary>
public abstract class Widget : Component
{
    /// <summary>Whether the pointer hits this widget (and so cannot reach what is drawn under it).</summary>
    public bool RaycastTarget { get; set; } = true;
}
