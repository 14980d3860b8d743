using System.Collections.Concurrent;
using System.Reflection;

namespace GamePlatform.JavaBridge;

/// <summary>
/// The Java side the bridge talks to: the classes and interfaces registered under their Java names. The
/// platform's Java side registers itself at start-up; code above the bridge reaches it only by those names.
/// <c>java.lang.Object</c> and <c>java.lang.String</c> are always there.
/// </summary>
public static class JavaSide
{
    private static readonly ConcurrentDictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, string> _byType = new();
    private static readonly object _gate = new();

    static JavaSide()
    {
        Add("java.lang.Object", typeof(object));
        Add("java.lang.String", typeof(string));
    }

    /// <summary>Registers one type under the name of its <see cref="JavaNameAttribute"/>; registering it again does nothing.</summary>
    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var name = type.GetCustomAttribute<JavaNameAttribute>()?.Name
            ?? throw new ArgumentException($"{type.FullName} has no Java name", nameof(type));
        Add(name, type);
    }

    /// <summary>Registers every type of <paramref name="assembly"/> that has a Java name.</summary>
    public static void RegisterAll(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        foreach (var type in assembly.GetTypes())
        {
            if (type.GetCustomAttribute<JavaNameAttribute>() is not null)
            {
                Register(type);
            }
        }
    }

    public static bool IsRegistered(string javaName) => _byName.ContainsKey(javaName);

    internal static Type? Find(string javaName) => _byName.TryGetValue(javaName, out var type) ? type : null;

    /// <summary>The Java name of a type: its own, its nearest registered base's, or java.lang.Object.</summary>
    internal static string NameOf(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (_byType.TryGetValue(t, out var name))
            {
                return name;
            }
        }
        foreach (var face in type.GetInterfaces())
        {
            if (_byType.TryGetValue(face, out var name))
            {
                return name;
            }
        }
        return "java.lang.Object";
    }

    internal static string NameOf(object instance) => NameOf(instance.GetType());

    private static void Add(string name, Type type)
    {
        lock (_gate)
        {
            if (_byName.TryGetValue(name, out var existing))
            {
                if (existing != type)
                {
                    throw new InvalidOperationException($"the Java name {name} is taken by {existing.FullName}");
                }
                return;
            }
            _byName[name] = type;
            _byType[type] = name;
        }
    }
}
