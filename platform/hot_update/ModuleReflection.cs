using System.Reflection;

namespace GamePlatform.HotUpdate;

/// <summary>The reflection the launcher needs to find and call a logic module's entry point.</summary>
public static class ModuleReflection
{
    /// <summary>The module's simple name, without file extension.</summary>
    public static string GetSimpleName(Assembly module)
    {
        ArgumentNullException.ThrowIfNull(module);
        return module.GetName().Name ?? string.Empty;
    }

    /// <summary>The file the module was loaded from; empty for a module loaded from bytes or built in memory.</summary>
    public static string GetLocation(Assembly module)
    {
        ArgumentNullException.ThrowIfNull(module);
        return module.IsDynamic ? string.Empty : module.Location;
    }

    /// <summary>The type of that full name (namespace and name, no module) in the module, or null.</summary>
    public static Type? FindType(Assembly module, string fullName)
    {
        ArgumentNullException.ThrowIfNull(module);
        ArgumentException.ThrowIfNullOrEmpty(fullName);
        return module.GetType(fullName, throwOnError: false, ignoreCase: false);
    }

    /// <summary>
    /// The public static method of that name, or null. With overloads, the first one declared.
    /// </summary>
    public static MethodInfo? FindStaticMethod(Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrEmpty(name);
        MethodInfo? found = null;
        foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Static))
        {
            if (method.Name == name && (found is null || method.MetadataToken < found.MetadataToken))
            {
                found = method;
            }
        }

        return found;
    }

    /// <summary>
    /// Calls a static method with these arguments. An exception the method throws comes out as itself, not
    /// wrapped.
    /// </summary>
    public static object? InvokeStatic(MethodInfo method, object?[]? arguments)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (!method.IsStatic)
        {
            throw new ArgumentException($"Method '{method.Name}' is not static.", nameof(method));
        }

        return method.Invoke(null, BindingFlags.DoNotWrapExceptions, binder: null, arguments, culture: null);
    }
}
