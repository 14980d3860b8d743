using System.Numerics;

namespace GamePlatform.Engine;

/// <summary>
/// Where an object sits inside its parent's rectangle: anchors are fractions of the parent (0,0 top-left,
/// 1,1 bottom-right), offsets are pixels added to the anchored corners. Equal anchors and a size give a
/// fixed-size box; anchors 0..1 and zero offsets fill the parent.
/// </summary>
public sealed class RectLayout
{
    // A new rectangle fills its parent.
    public Vector2 AnchorMin { get; set; } = Vector2.Zero;

    public Vector2 AnchorMax { get; set; } = Vector2.One;

    public Vector2 OffsetMin { get; set; } = Vector2.Zero;

    public Vector2 OffsetMax { get; set; } = Vector2.Zero;

    /// <summary>Size in pixels beyond what the anchors span (the whole size when the anchors meet).</summary>
    public Vector2 Size => OffsetMax - OffsetMin;

    /// <summary>Stretches over the parent with the given margins.</summary>
    public RectLayout Fill(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, top);
        OffsetMax = new Vector2(-right, -bottom);
        return this;
    }

    /// <summary>
    /// A fixed-size box whose <paramref name="pivot"/> (fractions of the box) sits at <paramref name="position"/>
    /// pixels from the anchor point.
    /// </summary>
    public RectLayout Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var p = pivot ?? new Vector2(0.5f, 0.5f);
        AnchorMin = anchor;
        AnchorMax = anchor;
        OffsetMin = position - (p * size);
        OffsetMax = OffsetMin + size;
        return this;
    }

    public RectLayout CopyFrom(RectLayout other)
    {
        AnchorMin = other.AnchorMin;
        AnchorMax = other.AnchorMax;
        OffsetMin = other.OffsetMin;
        OffsetMax = other.OffsetMax;
        return this;
    }

    /// <summary>The rectangle inside <paramref name="parent"/>.</summary>
    public RectF Resolve(RectF parent)
    {
        var minX = parent.X + (AnchorMin.X * parent.Width) + OffsetMin.X;
        var minY = parent.Y + (AnchorMin.Y * parent.Height) + OffsetMin.Y;
        var maxX = parent.X + (AnchorMax.X * parent.Width) + OffsetMax.X;
        var maxY = parent.Y + (AnchorMax.Y * parent.Height) + OffsetMax.Y;
        return new RectF(minX, minY, Math.Max(0f, maxX - minX), Math.Max(0f, maxY - minY));
    }
}
