namespace GamePlatform.Engine;

/// <summary>The root objects of a running engine, in their order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneObject> _sortedRoots = new();

    public IReadOnlyList<SceneObject> Roots => _roots;

    // The list itself, for the per-frame paths: copied from without an enumerator.
    internal List<SceneObject> RootList => _roots;

    /// <summary>
    /// The object at a slash path whose first name is a root's ("UILoadTip/Group/m_btnUpdate"); a leading
    /// slash is allowed. Null when missing.
    /// </summary>
    public SceneObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        var trimmed = path.StartsWith('/') ? path[1..] : path;
        var slash = trimmed.IndexOf('/');
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var root in _roots)
        {
            if (string.Equals(root.Name, rootName, StringComparison.Ordinal) && !root.IsDestroyed)
            {
                return slash < 0 ? root : root.Find(trimmed[(slash + 1)..]);
            }
        }
        return null;
    }

    /// <summary>Destroys every root object (shutdown, test reset).</summary>
    public void Clear()
    {
        foreach (var root in _roots.ToArray())
        {
            root.Destroy();
        }
    }

    internal void AddRoot(SceneObject root)
    {
        if (!_roots.Contains(root))
        {
            _roots.Add(root);
        }
        root.SetSceneOfRoot(this);
    }

    internal void RemoveRoot(SceneObject root)
    {
        _roots.Remove(root);
        root.SetSceneOfRoot(null);
    }

    internal int IndexOfRoot(SceneObject root) => _roots.IndexOf(root);

    internal void MoveRoot(SceneObject root, int index) => SceneObject.Move(_roots, root, index);

    /// <summary>Active objects in the order they are drawn: roots by sorting order, then depth first.</summary>
    internal void CollectDrawOrder(List<SceneObject> into)
    {
        // Drawn every frame: the sort is a stable insertion sort over a kept list, so nothing is allocated.
        into.Clear();
        _sortedRoots.Clear();
        foreach (var root in _roots)
        {
            var at = _sortedRoots.Count;
            while (at > 0 && _sortedRoots[at - 1].SortingOrder > root.SortingOrder)
            {
                at--;
            }
            _sortedRoots.Insert(at, root);
        }
        foreach (var root in _sortedRoots)
        {
            CollectActive(root, into);
        }
        _sortedRoots.Clear();
    }

    private static void CollectActive(SceneObject node, List<SceneObject> into)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return;
        }
        into.Add(node);
        for (var i = 0; i < node.ChildCount; i++)
        {
            CollectActive(node.GetChild(i), into);
        }
    }
}
