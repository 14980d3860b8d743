/*
 * Checks the tree of SceneObjects: sibling order, lookup by path, destruction, activity and
 * component lookup. Each test builds a small tree inside its own TestEngine, since scene objects
 * belong to the running engine, and then changes it and reads it back. Frames are stepped only
 * where component hooks such as OnStart and OnUpdate are counted.
 */
using GamePlatform.Engine;

namespace Engine.Tests;

public sealed class SceneObjectTests
{
    private static (SceneObject Parent, SceneObject[] Children) Row(params string[] names)
    {
        var parent = new SceneObject("row");
        var children = names.Select(n => new SceneObject(n, parent)).ToArray();
        return (parent, children);
    }

    private static string Names(SceneObject parent) => string.Join(",", parent.Children.Select(c => c.Name));

    /// <summary>
    /// The index is the place the child has after the move. Moving "a" to 2 takes it out, leaving
    /// b,c,d, and inserts it at 2, giving b,c,a,d. Values outside the range are clamped, so 99
    /// means last and -5 means first.
    /// </summary>
    [Theory]
    [InlineData("c", 0, "c,a,b,d")]
    [InlineData("a", 2, "b,c,a,d")]
    [InlineData("a", 3, "b,c,d,a")]
    [InlineData("d", 1, "a,d,b,c")]
    [InlineData("b", 1, "a,b,c,d")]
    [InlineData("b", 99, "a,c,d,b")]
    [InlineData("c", -5, "c,a,b,d")]
    public void MovingASiblingShiftsTheOthers(string moved, int index, string expected)
    {
        using var t = new TestEngine();
        var (parent, children) = Row("a", "b", "c", "d");
        var item = children.Single(c => c.Name == moved);

        item.SetSiblingIndex(index);

        Assert.Equal(expected, Names(parent));
        Assert.Equal(expected.Split(',').ToList().IndexOf(moved), item.SiblingIndex);
        // Every child's own index must agree with its place in the list, not just that of the
        // moved one.
        foreach (var child in parent.Children)
        {
            Assert.Equal(parent.Children.ToList().IndexOf(child), child.SiblingIndex);
        }
    }

    /// <summary>
    /// An empty path gives the object itself, and inactive objects are found like active ones.
    /// Names are case-sensitive. A leading, trailing or doubled slash makes an empty segment that
    /// matches no child, so the result is null.
    /// </summary>
    [Theory]
    [InlineData("TopNode/m_textAppid", "m_textAppid")]
    [InlineData("TopNode", "TopNode")]
    [InlineData("", "UILoadUpdate")]
    [InlineData("Group/hidden/deep", "deep")]
    [InlineData("TopNode/missing", null)]
    [InlineData("topnode/m_textAppid", null)]
    [InlineData("TopNode//m_textAppid", null)]
    [InlineData("/TopNode", null)]
    [InlineData("TopNode/", null)]
    public void FindsDescendantsBySlashPath(string path, string? expected)
    {
        using var t = new TestEngine();
        var root = new SceneObject("UILoadUpdate");
        var top = new SceneObject("TopNode", root);
        _ = new SceneObject("m_textAppid", top);
        var group = new SceneObject("Group", root);
        var hidden = new SceneObject("hidden", group);
        hidden.SetActive(false);
        _ = new SceneObject("deep", hidden);

        Assert.Equal(expected, root.Find(path)?.Name);
    }

    [Fact]
    public void SceneFindStartsAtARootName()
    {
        using var t = new TestEngine();
        var root = new SceneObject("UILoadTip");
        var button = new SceneObject("m_btnUpdate", new SceneObject("Group", root));
        Assert.Same(button, t.Engine.Scene.Find("UILoadTip/Group/m_btnUpdate"));
        // Unlike Find on an object, the scene's lookup accepts a leading slash. The first name has
        // to be a root, so "Other/Group" gives null even though a Group exists.
        Assert.Same(root, t.Engine.Scene.Find("/UILoadTip"));
        Assert.Null(t.Engine.Scene.Find("Other/Group"));
    }

    private sealed class Hooks : Component
    {
        /// <summary>
        /// Static, so it outlives a single test and has to be cleared before use.
        /// </summary>
        public static readonly List<string> Log = new();

        protected override void OnDestroyed() => Log.Add("destroyed " + Name);
    }

    [Fact]
    public void ADestroyedObjectTestsAsNone()
    {
        using var t = new TestEngine();
        Hooks.Log.Clear();
        var root = new SceneObject("root");
        var child = new SceneObject("child", root);
        var grandChild = new SceneObject("grand", child);
        child.AddComponent<Hooks>();
        grandChild.AddComponent<Hooks>();
        var text = grandChild.AddComponent<TextWidget>();
        SceneObject? reference = child;

        child.Destroy();

        // The comparison operators and the bool conversion are overloaded to report a destroyed
        // object as null, while a pattern such as "is not null" looks at the bare reference. Code
        // that must notice destruction has to use the operators or IsAlive.
        Assert.True(reference == null);
        Assert.False(reference != null);
        Assert.False((bool)reference);
        Assert.False(EngineObject.IsAlive(grandChild));
        Assert.True(text == null);
        Assert.True(reference is not null, "the reference itself stays; only the engine's test calls it none");
        Assert.Equal(0, root.ChildCount);
        Assert.Null(root.Find("child"));
        // Destroy takes the whole subtree along, parent before child, and Name can still be read
        // inside the hook.
        Assert.Equal(["destroyed child", "destroyed grand"], Hooks.Log);
        Assert.Null(grandChild.GetComponent<TextWidget>());
        // A second Destroy does nothing, so the hooks are not called again and the count stays at
        // 2.
        child.Destroy();
        Assert.Equal(2, Hooks.Log.Count);
        Assert.Throws<InvalidOperationException>(() => new SceneObject("late").SetParent(child));
    }

    [Fact]
    public void ActiveInHierarchyFollowsAncestors()
    {
        using var t = new TestEngine();
        var root = new SceneObject("root");
        var child = new SceneObject("child", root);
        root.SetActive(false);
        // Deactivating the root leaves the child's own flag alone. ActiveInHierarchy combines it
        // with the ancestors, which is why the child is active again as soon as the root is.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        root.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
    }

    private sealed class Counter : Component
    {
        public int Starts;
        public int Updates;

        protected override void OnStart() => Starts++;

        protected override void OnUpdate() => Updates++;
    }

    /// <summary>
    /// Six frames run, but just the middle two find the component both active and enabled. They
    /// give one start and two updates; OnStart is put off until the first of them and is not used
    /// up by the inactive frames.
    /// </summary>
    [Fact]
    public void InactiveOrDisabledComponentsAreNotUpdatedAndStartOnceWhenTheyFirstRun()
    {
        using var t = new TestEngine();
        var obj = new SceneObject("obj");
        var counter = obj.AddComponent<Counter>();
        obj.SetActive(false);
        t.Host.Run(2);
        Assert.Equal((0, 0), (counter.Starts, counter.Updates));
        obj.SetActive(true);
        t.Host.Run(2);
        counter.Enabled = false;
        t.Host.Run(2);
        Assert.Equal((1, 2), (counter.Starts, counter.Updates));
    }

    [Fact]
    public void ComponentLookupByTypeGivesNoneWhenAbsent()
    {
        using var t = new TestEngine();
        var obj = new SceneObject("obj");
        var image = obj.AddComponent<ImageWidget>();
        Assert.Same(image, obj.GetComponent<ImageWidget>());
        // Lookup by a base type finds a derived component, so asking for Widget returns the image.
        Assert.Same(image, obj.GetComponent<Widget>());
        Assert.Null(obj.GetComponent<ButtonWidget>());
        image.Destroy();
        Assert.Null(obj.GetComponent<ImageWidget>());
    }

    [Fact]
    public void RefusesToMoveAnObjectUnderItsOwnDescendant()
    {
        using var t = new TestEngine();
        var root = new SceneObject("root");
        var child = new SceneObject("child", root);
        // Such a move would make a cycle that cuts both objects off from the scene. It is refused
        // before anything changes, so the child still has its old parent.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(child));
        Assert.Same(root, child.Parent);
    }
}
