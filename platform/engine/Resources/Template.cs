/*
 * Reads a JSON description of an object tree once and builds live scene objects from it as often
 * as asked. Parse checks the structure and turns it into private Node and ComponentSpec records,
 * leaving component types, member names and paths unchecked. Instantiate then works in passes:
 * Build makes all objects and components detached, Assign fills members and binds references, the
 * root joins its parent or the scene, and the creation hooks run last. The node tree is only read
 * after parsing, so it serves every later call. Resolved component types are kept in a static
 * cache shared by all templates.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace GamePlatform.Engine;

/// <summary>
/// A tree of named objects with their widgets and components, read from a JSON data file:
/// <code>
/// { "name": "UILoadTip", "active": true, "sortingOrder": 0,
///   "rect": { "anchorMin": [0,0], "anchorMax": [1,1], "offsetMin": [0,0], "offsetMax": [0,0] },
///   "components": [ { "type": "Text", "Text": "…", "FontSize": 28, "Color": "#FFFFFF" },
///                   { "type": "GameMain.LoadStyle", "_btn_update": "Group/m_btnUpdate" } ],
///   "children": [ … ] }
/// </code>
/// A rect may instead be given as <c>{ "anchor": [x,y], "pivot": [x,y], "position": [x,y], "size": [w,h] }</c> or
/// <c>{ "fill": [left, top, right, bottom] }</c>. A component's "type" is Text, Button, Image, Scrollbar,
/// HorizontalGroup or the full name of a component class; its other keys name public fields or settable
/// properties. A field whose type is a scene object or a component takes a path relative to the template's root
/// ("" is the root itself) and is bound to that object, or to the first component of the field's type on it.
/// </summary>
public sealed class Template
{
    /// <summary>
    /// Holds successful lookups only, keyed by the type name as the template spells it. It is
    /// concurrent because templates on different threads share it.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Type> TypeCache = new(StringComparer.Ordinal);
    /// <summary>
    /// The keys an object may have, compared with case: "Name" or "Children" is refused by
    /// ReadNode.
    /// </summary>
    private static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal) { "name", "active", "rect", "components", "children", "sortingOrder" };

    private static readonly JsonSerializerOptions ValueOptions = CreateValueOptions();

    /// <summary>
    /// Filled by Parse and not changed afterwards; Instantiate and InitialTexts only read it.
    /// </summary>
    private readonly Node _root;

    private Template(string name, Node root)
    {
        Name = name;
        _root = root;
    }

    public string Name { get; }

    /// <summary>Name of the template's root object.</summary>
    public string RootName => _root.Name;

    /// <summary>Reads a template from its JSON text.</summary>
    /// <exception cref="TemplateException">The text is not a valid template.</exception>
    public static Template Parse(string name, string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new TemplateException($"template '{name}': malformed JSON: {ex.Message}", ex);
        }
        // The document is disposed as soon as the nodes are read, so anything a node keeps must
        // not point into it. ReadNode clones the member values for this reason.
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new TemplateException($"template '{name}': the root must be a JSON object");
            }
            return new Template(name, ReadNode(name, document.RootElement, string.Empty));
        }
    }

    /// <summary>
    /// The texts the template's components start with (their string "Text" members, tags included), so that
    /// their glyphs can be made before anything is drawn.
    /// </summary>
    public IEnumerable<string> InitialTexts()
    {
        // An explicit stack replaces recursion, which keeps this a single lazy iterator. Children
        // are popped last first, so texts do not come in tree order, and the same text may come
        // more than once.
        var nodes = new Stack<Node>();
        nodes.Push(_root);
        while (nodes.TryPop(out var node))
        {
            foreach (var spec in node.Components)
            {
                foreach (var (key, value) in spec.Members)
                {
                    // The key is compared without case because FindMember also accepts "text" for
                    // a Text member. The component's type is not looked at, so a "Text" string on
                    // any component counts.
                    if (value.ValueKind == JsonValueKind.String && key.Equals("Text", StringComparison.OrdinalIgnoreCase)
                        && value.GetString() is { Length: > 0 } text)
                    {
                        yield return text;
                    }
                }
            }
            foreach (var child in node.Children)
            {
                nodes.Push(child);
            }
        }
    }

    /// <summary>
    /// Builds the tree under <paramref name="parent"/> (or as a root of the running scene), binds the
    /// components' fields, runs every component's creation hook (tree order), and returns the root.
    /// </summary>
    /// <exception cref="TemplateException">A component type or a bound path does not exist.</exception>
    public SceneObject Instantiate(SceneObject? parent = null)
    {
        // Build adds one entry per component, an object's own before its children's, and the two
        // loops below keep that order.
        var pending = new List<(Component Component, ComponentSpec Spec, string Path)>();
        var root = Build(_root, pending, string.Empty);
        // Members are assigned only after the whole tree exists, because a path may point to an
        // object further down the file. Assigning inside Build would fail on such forward
        // references.
        foreach (var (component, spec, path) in pending)
        {
            foreach (var (key, value) in spec.Members)
            {
                Assign(root, component, key, value, path);
            }
        }
        // The root joins the scene only with its members set, so a failed type, path or value
        // throws before anything is attached. With neither a parent nor a running engine the tree
        // stays detached, and the hooks still run.
        if (parent is not null)
        {
            root.SetParent(parent);
        }
        else if (EngineCore.Current is { } engine)
        {
            root.AttachToScene(engine.Scene);
        }
        foreach (var (component, _, _) in pending)
        {
            // An earlier hook may have destroyed this component, so the flag is read just before
            // each call.
            if (!component.IsDestroyed)
            {
                component.InvokeCreated();
            }
        }
        return root;
    }

    /// <summary>
    /// Builds one object and, by recursion, everything below it, without touching the scene. The
    /// path is relative to the template's root and empty for the root itself; it is used in error
    /// messages.
    /// </summary>
    private SceneObject Build(Node node, List<(Component, ComponentSpec, string)> pending, string path)
    {
        var obj = SceneObject.CreateDetached(node.Name);
        obj.SetActive(node.Active);
        obj.SortingOrder = node.SortingOrder;
        obj.Rect.CopyFrom(node.Rect);
        foreach (var spec in node.Components)
        {
            // Types are looked up here and not in Parse, so a template naming an unknown component
            // still parses and fails at its first Instantiate.
            var type = ResolveType(spec.TypeName)
                ?? throw new TemplateException($"template '{Name}', object '{PathText(path)}': unknown component type '{spec.TypeName}'");
            Component component;
            try
            {
                component = SceneObject.CreateComponent(type);
            }
            catch (Exception ex) when (ex is ArgumentException or TargetInvocationException or MissingMethodException)
            {
                throw new TemplateException($"template '{Name}', object '{PathText(path)}': cannot create '{spec.TypeName}': {ex.Message}", ex);
            }
            obj.AttachComponent(component);
            pending.Add((component, spec, path));
        }
        foreach (var childNode in node.Children)
        {
            // The root's name is left out: under root "UILoadTip", child "Group" gets "Group" and
            // its child "m_btnUpdate" gets "Group/m_btnUpdate". This is the form that reference
            // members use as well.
            var childPath = path.Length == 0 ? childNode.Name : path + "/" + childNode.Name;
            var child = Build(childNode, pending, childPath);
            child.SetParentDetached(obj);
        }
        return obj;
    }

    /// <summary>
    /// Sets one member of one component from its JSON value. Keys are applied in file order, so
    /// property setters that depend on each other see that order.
    /// </summary>
    private void Assign(SceneObject root, Component component, string key, JsonElement value, string path)
    {
        var type = component.GetType();
        var member = FindMember(type, key)
            ?? throw new TemplateException($"template '{Name}', object '{PathText(path)}': {type.Name} has no public field or settable property '{key}'");
        var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        object? converted;
        // References to scene objects and components are paths to look up in the new tree; the
        // serializer must not try to build such objects itself.
        if (memberType == typeof(SceneObject) || typeof(Component).IsAssignableFrom(memberType))
        {
            converted = BindReference(root, memberType, value, key, path);
        }
        else
        {
            try
            {
                // The exceptions caught below cover a value the serializer refuses, an array of
                // the wrong length, and a read of the wrong JSON kind, such as a number given for
                // a colour.
                converted = ConvertValue(value, memberType);
            }
            catch (Exception ex) when (ex is JsonException or FormatException or NotSupportedException or InvalidOperationException)
            {
                throw new TemplateException($"template '{Name}', object '{PathText(path)}': value of '{key}' does not fit {memberType.Name}: {ex.Message}", ex);
            }
        }
        try
        {
            if (member is FieldInfo field)
            {
                field.SetValue(component, converted);
            }
            else
            {
                ((PropertyInfo)member).SetValue(component, converted);
            }
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            // Reflection wraps whatever a property setter throws. The inner exception is reported,
            // since the wrapper's own message says nothing about the cause.
            throw new TemplateException($"template '{Name}', object '{PathText(path)}': setting '{key}' failed: {ex.InnerException.Message}", ex.InnerException);
        }
    }

    private object? BindReference(SceneObject root, Type memberType, JsonElement value, string key, string path)
    {
        // An explicit null leaves the member unbound; a path that finds nothing is an error.
        if (value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        if (value.ValueKind != JsonValueKind.String)
        {
            throw new TemplateException($"template '{Name}', object '{PathText(path)}': '{key}' must be a path string");
        }
        var target = root.Find(value.GetString()!)
            ?? throw new TemplateException($"template '{Name}', object '{PathText(path)}': '{key}' refers to missing object '{value.GetString()}'");
        if (memberType == typeof(SceneObject))
        {
            return target;
        }
        // An object that exists but lacks the component also throws, so a wrong path shows up at
        // instantiation and not later as a null member.
        return target.GetComponent(memberType)
            ?? throw new TemplateException($"template '{Name}', object '{PathText(path)}': '{key}' refers to '{value.GetString()}', which has no {memberType.Name}");
    }

    /// <summary>
    /// Colours and vectors have their own notation in templates, a hex string and a two-number
    /// array, so [0.5, 1] gives X 0.5 and Y 1. Other types go to the serializer with ValueOptions.
    /// </summary>
    private static object? ConvertValue(JsonElement value, Type type)
    {
        if (type == typeof(Rgba))
        {
            return Rgba.FromHex(value.GetString() ?? string.Empty);
        }
        if (type == typeof(Vector2))
        {
            return ReadVector(value);
        }
        return value.Deserialize(type, ValueOptions);
    }

    /// <summary>
    /// Finds the field or property a key names, exact spelling first, then without regard to case.
    /// With both a field "text" and a property "Text", each key therefore reaches its own member,
    /// while "fontSize" still finds FontSize. Null means no writable public member, which Assign
    /// reports.
    /// </summary>
    private static MemberInfo? FindMember(Type type, string key)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        MemberInfo? member = type.GetField(key, flags);
        // A readonly field does not end the search; a property may still match below.
        if (member is FieldInfo { IsInitOnly: false })
        {
            return member;
        }
        var property = type.GetProperty(key, flags);
        if (property is { CanWrite: true } && property.SetMethod is { IsPublic: true })
        {
            return property;
        }
        // Template authors may write camelCase keys for PascalCase members.
        foreach (var candidate in type.GetMembers(flags))
        {
            if (string.Equals(candidate.Name, key, StringComparison.OrdinalIgnoreCase))
            {
                // GetMembers also returns methods and events, so a matching name is not enough and
                // the kind is tested as well.
                if (candidate is FieldInfo { IsInitOnly: false })
                {
                    return candidate;
                }
                if (candidate is PropertyInfo { CanWrite: true } p && p.SetMethod is { IsPublic: true })
                {
                    return candidate;
                }
            }
        }
        return null;
    }

    private static Type? ResolveType(string typeName)
    {
        if (TypeCache.TryGetValue(typeName, out var cached))
        {
            return cached;
        }
        // A miss is not kept: the assembly holding the type may load later.
        var resolved = FindType(typeName);
        if (resolved is not null)
        {
            TypeCache[typeName] = resolved;
        }
        return resolved;
    }

    /// <summary>
    /// Tries the short widget names first, so they win over a class of the same bare name, then
    /// full type names.
    /// </summary>
    private static Type? FindType(string name)
    {
        var builtin = name switch
        {
            "Text" => typeof(TextWidget),
            "Button" => typeof(ButtonWidget),
            "Image" => typeof(ImageWidget),
            "Scrollbar" => typeof(ScrollbarWidget),
            "HorizontalGroup" => typeof(HorizontalGroup),
            _ => null,
        };
        if (builtin is not null)
        {
            return builtin;
        }
        // Without an assembly name, Type.GetType looks only in this assembly and the core library.
        // Component classes from other assemblies are found by the loop below, where the first
        // assembly that has the name ends the search.
        var found = Type.GetType(name, throwOnError: false);
        if (found is null)
        {
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                found = assembly.GetType(name, throwOnError: false);
                if (found is not null)
                {
                    break;
                }
            }
        }
        // Only components can be named: a template never creates other kinds of objects.
        return found is not null && typeof(Component).IsAssignableFrom(found) && !found.IsAbstract ? found : null;
    }

    /// <summary>
    /// Checks one JSON object and turns it into a node, then does the same for its children. Errors
    /// found before the name is known give the parent's path.
    /// </summary>
    private static Node ReadNode(string template, JsonElement element, string parentPath)
    {
        // Unknown keys are refused so that a misspelt "childern" is an error and not a silently
        // missing subtree.
        foreach (var property in element.EnumerateObject())
        {
            if (!NodeKeys.Contains(property.Name))
            {
                throw new TemplateException($"template '{template}', under '{PathText(parentPath)}': unknown key '{property.Name}'");
            }
        }
        // Paths join names with '/', so a name containing one could not be told from two levels.
        if (!element.TryGetProperty("name", out var nameElement) || nameElement.ValueKind != JsonValueKind.String
            || string.IsNullOrEmpty(nameElement.GetString()) || nameElement.GetString()!.Contains('/'))
        {
            throw new TemplateException($"template '{template}', under '{PathText(parentPath)}': every object needs a \"name\" without '/'");
        }
        var name = nameElement.GetString()!;
        // Paths here start with the root's own name, as in "UILoadTip/Group", whereas messages
        // from Instantiate are relative to the root and say "Group".
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        var node = new Node(name);
        // The JSON getters and ReadRect throw plain exceptions that do not know the object; they
        // are rethrown with its path.
        try
        {
            if (element.TryGetProperty("active", out var active))
            {
                node.Active = active.GetBoolean();
            }
            if (element.TryGetProperty("sortingOrder", out var order))
            {
                node.SortingOrder = order.GetInt32();
            }
            if (element.TryGetProperty("rect", out var rect))
            {
                ReadRect(rect, node.Rect);
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or JsonException)
        {
            throw new TemplateException($"template '{template}', object '{path}': {ex.Message}", ex);
        }
        if (element.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array)
            {
                throw new TemplateException($"template '{template}', object '{path}': \"components\" must be an array");
            }
            foreach (var component in components.EnumerateArray())
            {
                if (component.ValueKind != JsonValueKind.Object || !component.TryGetProperty("type", out var type)
                    || type.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(type.GetString()))
                {
                    throw new TemplateException($"template '{template}', object '{path}': every component needs a \"type\"");
                }
                var spec = new ComponentSpec(type.GetString()!);
                foreach (var member in component.EnumerateObject())
                {
                    // Only the exact key "type" is taken out. A key such as "Type" is kept as a
                    // member to assign.
                    if (member.Name != "type")
                    {
                        // Clone detaches the value from the document, which Parse disposes before
                        // the value is ever converted.
                        spec.Members.Add((member.Name, member.Value.Clone()));
                    }
                }
                node.Components.Add(spec);
            }
        }
        if (element.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                throw new TemplateException($"template '{template}', object '{path}': \"children\" must be an array");
            }
            foreach (var child in children.EnumerateArray())
            {
                if (child.ValueKind != JsonValueKind.Object)
                {
                    throw new TemplateException($"template '{template}', object '{path}': every child must be an object");
                }
                node.Children.Add(ReadNode(template, child, path));
            }
        }
        return node;
    }

    /// <summary>
    /// Accepts three notations, tried in order: "fill", then "size", then anchors with offsets. The
    /// first one found decides, and the other keys are then not checked. An "anchor" without "size"
    /// falls through to the last form and fails as an unknown rect key.
    /// </summary>
    private static void ReadRect(JsonElement rect, RectLayout layout)
    {
        if (rect.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("\"rect\" must be an object");
        }
        if (rect.TryGetProperty("fill", out var fill))
        {
            // Anything but an array, such as true, means no margins; an array must hold exactly
            // four numbers.
            var margins = fill.ValueKind == JsonValueKind.Array ? ReadFloats(fill, 4) : [0f, 0f, 0f, 0f];
            layout.Fill(margins[0], margins[1], margins[2], margins[3]);
            return;
        }
        if (rect.TryGetProperty("size", out var size))
        {
            // Missing keys fall back to the centre: { "size": [200, 50] } gives anchor (0.5, 0.5)
            // and position (0, 0). A missing pivot is passed on as null for Place to settle.
            var anchor = rect.TryGetProperty("anchor", out var a) ? ReadVector(a) : new Vector2(0.5f, 0.5f);
            var position = rect.TryGetProperty("position", out var p) ? ReadVector(p) : Vector2.Zero;
            Vector2? pivot = rect.TryGetProperty("pivot", out var pv) ? ReadVector(pv) : null;
            layout.Place(anchor, position, ReadVector(size), pivot);
            return;
        }
        // Each key is optional here, and one left out keeps the layout's initial value.
        foreach (var property in rect.EnumerateObject())
        {
            switch (property.Name)
            {
                case "anchorMin": layout.AnchorMin = ReadVector(property.Value); break;
                case "anchorMax": layout.AnchorMax = ReadVector(property.Value); break;
                case "offsetMin": layout.OffsetMin = ReadVector(property.Value); break;
                case "offsetMax": layout.OffsetMax = ReadVector(property.Value); break;
                default: throw new FormatException($"unknown rect key '{property.Name}'");
            }
        }
    }

    private static Vector2 ReadVector(JsonElement element)
    {
        var values = ReadFloats(element, 2);
        return new Vector2(values[0], values[1]);
    }

    /// <summary>
    /// The length must match exactly; missing numbers are not filled in and extra ones are not
    /// dropped. An item that is not a number makes GetSingle throw, which the callers up the chain
    /// turn into a TemplateException.
    /// </summary>
    private static float[] ReadFloats(JsonElement element, int count)
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != count)
        {
            throw new FormatException($"expected an array of {count} numbers");
        }
        var result = new float[count];
        var i = 0;
        foreach (var item in element.EnumerateArray())
        {
            result[i++] = item.GetSingle();
        }
        return result;
    }

    private static string PathText(string path) => path.Length == 0 ? "<root>" : path;

    /// <summary>
    /// Makes the reader of member values ready (its first use builds what it needs), so that the first template
    /// made is quick; safe on any thread.
    /// </summary>
    public static void PrepareValueReader()
    {
        // The serializer prepares a type at its first use with a given options instance, so one
        // throwaway conversion per common member type is enough. "MiddleCenter" has to remain a
        // TextAlignment name, or this call throws.
        foreach (var (json, type) in new[] { ("1.5", typeof(float)), ("2", typeof(int)), ("true", typeof(bool)), ("\"x\"", typeof(string)), ("\"MiddleCenter\"", typeof(TextAlignment)) })
        {
            using var document = JsonDocument.Parse(json);
            _ = ConvertValue(document.RootElement, type);
        }
    }

    /// <summary>
    /// Looser than JsonUtility's options: keys match without case, properties are read as well as
    /// fields, and enums are read by name or number through the stock converter.
    /// </summary>
    private static JsonSerializerOptions CreateValueOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
        };
        options.Converters.Add(new System.Text.Json.Serialization.JsonStringEnumConverter());
        return options;
    }

    /// <summary>
    /// One object of the template as data, with the defaults for keys the file leaves out: active,
    /// sorting order 0 and an untouched layout.
    /// </summary>
    private sealed class Node
    {
        public Node(string name)
        {
            Name = name;
        }

        public string Name { get; }

        public bool Active { get; set; } = true;

        public int SortingOrder { get; set; }

        public RectLayout Rect { get; } = new();

        public List<ComponentSpec> Components { get; } = new();

        public List<Node> Children { get; } = new();
    }

    /// <summary>
    /// A component as written in the file: its type name still unresolved, and its other keys with
    /// cloned values in file order.
    /// </summary>
    private sealed class ComponentSpec
    {
        public ComponentSpec(string typeName)
        {
            TypeName = typeName;
        }

        public string TypeName { get; }

        public List<(string Key, JsonElement Value)> Members { get; } = new();
    }
}
