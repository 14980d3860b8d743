namespace GamePlatform.Engine;

/// <summary>
/// A bar whose handle covers <see cref="Size"/> (0 to 1) of its length, starting at <see cref="Value"/>; a
/// progress bar is a scrollbar at value 0 whose size is the progress.
/// </summary>
public sealed class ScrollbarWidget : Widget
{
    private float _size = 0.2f;
    private float _value;

    /// <summary>Share of the bar the handle covers, clamped to 0..1.</summary>
    public float Size
    {
        get => _size;
        set => _size = Clamp01(value);
    }

    /// <summary>Position of the handle along the free part of the bar, clamped to 0..1.</summary>
    public float Value
    {
        get => _value;
        set => _value = Clamp01(value);
    }

    public Rgba BackgroundColor { get; set; } = new(40, 40, 40, 200);

    public Rgba HandleColor { get; set; } = new(80, 200, 120);

    /// <summary>Corner rounding, 0 (square) to 1.</summary>
    public float Roundness { get; set; } = 0.5f;

    /// <summary>The handle's rectangle inside <paramref name="bar"/> (left to right).</summary>
    public RectF HandleRect(RectF bar)
    {
        var width = bar.Width * _size;
        var x = bar.X + ((bar.Width - width) * _value);
        return new RectF(x, bar.Y, width, bar.Height);
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
