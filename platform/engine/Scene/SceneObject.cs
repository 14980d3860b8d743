namespace GamePlatform.Engine;

/// <summary>
/// A named object of the scene: active flag, parent and ordered children, a rectangle, and components.
/// Only the main thread touches scene objects.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private Scene? _scene;
    private bool _activeSelf = true;
    private bool _destroying;

    /// <summary>Creates a root object in the running engine's scene (detached when no engine runs).</summary>
    public SceneObject(string name)
        : this(name, null)
    {
    }

    /// <summary>Creates an object under <paramref name="parent"/>, or a root of the running scene when null.</summary>
    public SceneObject(string name, SceneObject? parent)
        : base(name)
    {
        if (parent is not null)
        {
            SetParent(parent);
        }
        else
        {
            EngineCore.Current?.Scene.AddRoot(this);
        }
    }

    private SceneObject(string name, bool detached)
        : base(name)
    {
        _ = detached;
    }

    /// <summary>Creates an object in no scene and under no parent (template building).</summary>
    internal static SceneObject CreateDetached(string name) => new(name, detached: true);

    public SceneObject? Parent => _parent;

    /// <summary>The scene this object's root belongs to, or null.</summary>
    public Scene? Scene => Root._scene;

    /// <summary>The top of this object's hierarchy.</summary>
    public SceneObject Root
    {
        get
        {
            var node = this;
            while (node._parent is not null)
            {
                node = node._parent;
            }
            return node;
        }
    }

    public IReadOnlyList<SceneObject> Children => _children;

    public int ChildCount => _children.Count;

    public SceneObject GetChild(int index) => _children[index];

    /// <summary>Where the object sits in its parent's rectangle.</summary>
    public RectLayout Rect { get; } = new();

    /// <summary>The rectangle computed by the last layout pass.</summary>
    public RectF ScreenRect { get; internal set; }

    /// <summary>
    /// Draw order of a root object: roots are drawn by ascending order, equal orders by their place among
    /// the roots. Layers above set it (window layer and show order).
    /// </summary>
    public int SortingOrder { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var node = this; node is not null; node = node._parent)
            {
                if (!node._activeSelf)
                {
                    return false;
                }
            }
            return !IsDestroyed;
        }
    }

    public void SetActive(bool active)
    {
        _activeSelf = active;
    }

    /// <summary>Index among the parent's children (or among the scene's roots).</summary>
    public int SiblingIndex
    {
        get
        {
            if (_parent is not null)
            {
                return _parent._children.IndexOf(this);
            }
            return _scene?.IndexOfRoot(this) ?? 0;
        }
        set => SetSiblingIndex(value);
    }

    /// <summary>Moves the object to <paramref name="index"/> among its siblings; the others shift. Clamped.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is not null)
        {
            Move(_parent._children, this, index);
        }
        else
        {
            _scene?.MoveRoot(this, index);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    internal static void Move(List<SceneObject> list, SceneObject item, int index)
    {
        var current = list.IndexOf(item);
        if (current < 0)
        {
            return;
        }
        list.RemoveAt(current);
        index = Math.Clamp(index, 0, list.Count);
        list.Insert(index, item);
    }

    /// <summary>
    /// Moves the object under <paramref name="parent"/> as its last child, or to the scene's roots when null.
    /// </summary>
    public void SetParent(SceneObject? parent)
    {
        ThrowIfDestroyed();
        if (ReferenceEquals(parent, _parent) && (parent is not null || _scene is not null))
        {
            return;
        }
        if (parent is not null)
        {
            if (parent.IsDestroyed)
            {
                throw new InvalidOperationException($"cannot move '{Name}' under destroyed '{parent.Name}'");
            }
            for (var node = parent; node is not null; node = node._parent)
            {
                if (ReferenceEquals(node, this))
                {
                    throw new InvalidOperationException($"cannot move '{Name}' under its own descendant '{parent.Name}'");
                }
            }
        }
        var scene = Scene ?? EngineCore.Current?.Scene;
        Detach();
        if (parent is not null)
        {
            _parent = parent;
            parent._children.Add(this);
        }
        else
        {
            scene?.AddRoot(this);
        }
    }

    // Template building: link a fresh detached child without touching any scene.
    internal void SetParentDetached(SceneObject parent)
    {
        _parent = parent;
        parent._children.Add(this);
    }

    internal void AttachToScene(Scene scene)
    {
        Detach();
        scene.AddRoot(this);
    }

    internal void SetSceneOfRoot(Scene? scene) => _scene = scene;

    private void Detach()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
        else
        {
            _scene?.RemoveRoot(this);
        }
        _scene = null;
    }

    /// <summary>
    /// The descendant at a slash-separated path of child names ("TopNode/m_textAppid"), inactive ones
    /// included; the first child of a name wins. Null when any step is missing.
    /// </summary>
    public SceneObject? Find(string path)
    {
        if (IsDestroyed || path is null)
        {
            return null;
        }
        if (path.Length == 0)
        {
            return this;
        }
        var node = this;
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0)
            {
                return null;
            }
            SceneObject? next = null;
            foreach (var child in node._children)
            {
                if (string.Equals(child.Name, segment, StringComparison.Ordinal))
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            node = next;
        }
        return node;
    }

    /// <summary>The slash path from the root to this object, the root's name first.</summary>
    public string GetPath()
    {
        var names = new List<string>();
        for (var node = this; node is not null; node = node._parent)
        {
            names.Add(node.Name);
        }
        names.Reverse();
        return string.Join('/', names);
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The first live component of type <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in _components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
            {
                return component;
            }
        }
        return null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var result = new List<T>();
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                result.Add(match);
            }
        }
        return result;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or a descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Adds a component; its creation hook runs before this returns.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        component.InvokeCreated();
        return component;
    }

    /// <summary>Adds a component of <paramref name="type"/> (a concrete component type with a public constructor).</summary>
    public Component AddComponent(Type type)
    {
        var component = CreateComponent(type);
        AttachComponent(component);
        component.InvokeCreated();
        return component;
    }

    internal static Component CreateComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type", nameof(type));
        }
        if (type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new ArgumentException($"component type '{type.FullName}' has no public parameterless constructor", nameof(type));
        }
        return (Component)Activator.CreateInstance(type)!;
    }

    internal void AttachComponent(Component component)
    {
        ThrowIfDestroyed();
        if (component.SceneObjectOrNull is not null)
        {
            throw new InvalidOperationException("component already belongs to an object");
        }
        component.SceneObjectOrNull = this;
        _components.Add(component);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>
    /// Destroys this object and its descendants at once: destroyed hooks run (parent before children,
    /// components in the order added), the object leaves its parent, and from then on it counts as none.
    /// </summary>
    public override void Destroy()
    {
        if (IsDestroyed || _destroying)
        {
            return;
        }
        MarkDestroying(this);
        RunDestroyHooks(this);
        Detach();
        MarkTreeDestroyed(this);
    }

    private static void MarkDestroying(SceneObject node)
    {
        node._destroying = true;
        foreach (var child in node._children)
        {
            MarkDestroying(child);
        }
    }

    private static void RunDestroyHooks(SceneObject node)
    {
        foreach (var component in node._components.ToArray())
        {
            component.InvokeDestroyed();
        }
        foreach (var child in node._children.ToArray())
        {
            RunDestroyHooks(child);
        }
    }

    private static void MarkTreeDestroyed(SceneObject node)
    {
        foreach (var component in node._components)
        {
            component.MarkDestroyedByOwner();
        }
        foreach (var child in node._children)
        {
            MarkTreeDestroyed(child);
        }
        node.MarkDestroyed();
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"scene object '{Name}' has been destroyed");
        }
    }
}
