namespace GamePlatform.Engine;

/// <summary>Computes every object's screen rectangle from anchors, offsets and horizontal groups.</summary>
internal static class LayoutPass
{
    public static void Run(Scene scene, RectF screen)
    {
        foreach (var root in scene.Roots)
        {
            Place(root, root.Rect.Resolve(screen));
        }
    }

    private static void Place(SceneObject node, RectF rect)
    {
        node.ScreenRect = rect;
        var group = node.GetComponent<HorizontalGroup>();
        if (group is { Enabled: true })
        {
            group.Arrange(rect, node.Children, Place);
            return;
        }
        foreach (var child in node.Children)
        {
            Place(child, child.Rect.Resolve(rect));
        }
    }
}
