namespace GamePlatform.Engine;

/// <summary>
/// Lays out the active children of its object in a row, in sibling order: each keeps the width of its own
/// rectangle (its size), inactive children take no room.
/// </summary>
public sealed class HorizontalGroup : Component
{
    public float Spacing { get; set; } = 10f;

    public float PaddingLeft { get; set; }

    public float PaddingRight { get; set; }

    public float PaddingTop { get; set; }

    public float PaddingBottom { get; set; }

    public GroupAlignment ChildAlignment { get; set; } = GroupAlignment.Center;

    /// <summary>Stretch each child to the group's inner height; when false a child keeps its own height, centred.</summary>
    public bool ControlChildHeight { get; set; } = true;

    internal void Arrange(RectF rect, IReadOnlyList<SceneObject> children, Action<SceneObject, RectF> place)
    {
        var inner = new RectF(
            rect.X + PaddingLeft,
            rect.Y + PaddingTop,
            Math.Max(0f, rect.Width - PaddingLeft - PaddingRight),
            Math.Max(0f, rect.Height - PaddingTop - PaddingBottom));
        var total = 0f;
        var count = 0;
        // Index loops: this runs every frame, and an enumerator over the list interface is an allocation.
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf)
            {
                total += WidthOf(child);
                count++;
            }
        }
        total += Spacing * Math.Max(0, count - 1);
        var x = ChildAlignment switch
        {
            GroupAlignment.Left => inner.X,
            GroupAlignment.Right => inner.Right - total,
            _ => inner.X + ((inner.Width - total) / 2f),
        };
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf)
            {
                // Keeps its own rectangle; it is not drawn.
                place(child, child.Rect.Resolve(rect));
                continue;
            }
            var width = WidthOf(child);
            var height = ControlChildHeight ? inner.Height : Math.Max(0f, child.Rect.Size.Y);
            var y = ControlChildHeight ? inner.Y : inner.Y + ((inner.Height - height) / 2f);
            place(child, new RectF(x, y, width, height));
            x += width + Spacing;
        }
    }

    private static float WidthOf(SceneObject child) => Math.Max(0f, child.Rect.Size.X);

}
