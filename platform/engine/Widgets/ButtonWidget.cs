namespace GamePlatform.Engine;

/// <summary>
/// A clickable box with a caption text child. Clicks reach the listeners at the input step of a frame, at
/// most one per button per frame; the look follows hover and press.
/// </summary>
public sealed class ButtonWidget : Widget
{
    public ClickEvent OnClick { get; } = new();

    /// <summary>A button that is not interactable ignores the pointer and queued clicks.</summary>
    public bool Interactable { get; set; } = true;

    public Rgba NormalColor { get; set; } = new(70, 110, 180);

    public Rgba HoverColor { get; set; } = new(95, 140, 215);

    public Rgba PressedColor { get; set; } = new(50, 80, 140);

    public Rgba DisabledColor { get; set; } = new(110, 110, 110);

    /// <summary>Corner rounding, 0 (square) to 1 (fully round ends).</summary>
    public float Roundness { get; set; } = 0.3f;

    /// <summary>Set by the window host while the pointer is over the button.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Set by the window host while the button is held down.</summary>
    public bool IsPressed { get; internal set; }

    internal bool ClickQueued { get; set; }

    /// <summary>The colour the button shows now.</summary>
    public Rgba CurrentColor => !Interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HoverColor : NormalColor;

    /// <summary>The caption: the first text on a child object (or on this object), or null.</summary>
    public TextWidget? Caption
    {
        get
        {
            foreach (var child in SceneObject.Children)
            {
                var text = child.GetComponentInChildren<TextWidget>(includeInactive: true);
                if (text is not null)
                {
                    return text;
                }
            }
            return SceneObject.GetComponent<TextWidget>();
        }
    }

    /// <summary>
    /// Clicks the button as a person would: the listeners run at the next frame's input step, once however
    /// often this is called before it.
    /// </summary>
    public void Click()
    {
        if (IsDestroyed)
        {
            return;
        }
        ClickQueued = true;
        EngineCore.Current?.Input.QueueClick(this);
    }
}
