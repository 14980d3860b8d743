using GamePlatform.JavaBridge;

namespace GamePlatform.JavaDesktop.Android;

/// <summary>A view: tag, layout parameters and background, as a page that shows it reads them.</summary>
[JavaName("android.view.View")]
public class View
{
    public View(Context context)
    {
        Context = context ?? throw new JavaException(JavaException.NullPointer, "context is null");
    }

    public Context Context { get; }

    public object? Tag { get; private set; }

    public ViewGroupLayoutParams? LayoutParams { get; private set; }

    /// <summary>The background colour set, or null.</summary>
    public int? BackgroundColor { get; private set; }

    /// <summary>The background image set, or null.</summary>
    public Drawable? Background { get; private set; }

    public void setTag(object? tag) => Tag = tag;

    public object? getTag() => Tag;

    public void setLayoutParams(ViewGroupLayoutParams? layoutParams)
        => LayoutParams = layoutParams ?? throw new JavaException(JavaException.NullPointer, "Layout parameters cannot be null");

    public ViewGroupLayoutParams? getLayoutParams() => LayoutParams;

    public void setBackgroundColor(int color)
    {
        BackgroundColor = color;
        Background = null;
    }

    public void setBackground(Drawable? background)
    {
        Background = background;
        if (background is not null)
        {
            BackgroundColor = null;
        }
    }
}

/// <summary>A view that shows a text.</summary>
[JavaName("android.widget.TextView")]
public class TextView : View
{
    public const int DefaultTextColor = unchecked((int)0xFF808080);

    public TextView(Context context)
        : base(context)
    {
    }

    public string Text { get; private set; } = string.Empty;

    /// <summary>Gravity bits (17 centres the text).</summary>
    public int Gravity { get; private set; } = 8388659; // top and start

    /// <summary>Text size in scaled pixels.</summary>
    public float TextSize { get; private set; } = 14f;

    public int TextColor { get; private set; } = DefaultTextColor;

    public void setText(string? text) => Text = text ?? string.Empty;

    public string getText() => Text;

    public void setGravity(int gravity) => Gravity = gravity;

    public int getGravity() => Gravity;

    public void setTextSize(float size) => TextSize = size;

    public float getTextSize() => TextSize * Context.getResources().getDisplayMetrics().density;

    public void setTextColor(int color) => TextColor = color;

    public int getCurrentTextColor() => TextColor;
}

/// <summary>A text view that looks and acts as a button.</summary>
[JavaName("android.widget.Button")]
public class Button : TextView
{
    public Button(Context context)
        : base(context)
    {
    }
}

/// <summary>A view that shows an image (its background here).</summary>
[JavaName("android.widget.ImageView")]
public class ImageView : View
{
    public ImageView(Context context)
        : base(context)
    {
    }
}

/// <summary>Gravity bits.</summary>
[JavaName("android.view.Gravity")]
public static class Gravity
{
    public const int CENTER_HORIZONTAL = 1;
    public const int LEFT = 3;
    public const int RIGHT = 5;
    public const int CENTER_VERTICAL = 16;
    public const int CENTER = 17;
    public const int TOP = 48;
    public const int BOTTOM = 80;
}
