/*
 * Walks the scene tree from the roots down, because each child's rectangle is resolved against its
 * parent's finished one.
 */
namespace GamePlatform.Engine;

/// <summary>Computes every object's screen rectangle from anchors, offsets and horizontal groups.</summary>
internal static class LayoutPass
{
    public static void Run(Scene scene, RectF screen)
    {
        var roots = scene.RootList;
        for (var i = 0; i < roots.Count; i++)
        {
            Place(roots[i], roots[i].Rect.Resolve(screen));
        }
    }

    private static void Place(SceneObject node, RectF rect)
    {
        node.ScreenRect = rect;
        var group = node.GetComponent<HorizontalGroup>();
        // An enabled group positions the children instead of their own anchors, and receives Place
        // to continue the descent; returning here avoids placing them twice.
        if (group is { Enabled: true })
        {
            group.Arrange(rect, node.Children, Place);
            return;
        }
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            Place(child, child.Rect.Resolve(rect));
        }
    }
}
