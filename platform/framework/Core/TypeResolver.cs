using System.Reflection;

namespace GamePlatform.Framework;

/// <summary>
/// Finds types by full name across the assemblies of the process. A name that no loaded assembly holds is looked
/// for again after loading the assemblies the application references (they load lazily, on first use).
/// </summary>
internal static class TypeResolver
{
    private static readonly object Gate = new();
    private static bool _referencesLoaded;

    public static Type? Find(string fullName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fullName);
        var found = Type.GetType(fullName, throwOnError: false) ?? FindLoaded(fullName);
        if (found is not null)
        {
            return found;
        }

        LoadApplicationReferences();
        return FindLoaded(fullName);
    }

    /// <summary>The entry assembly and everything it references, loaded (framework assemblies of the runtime excluded).</summary>
    public static IReadOnlyList<Assembly> ApplicationAssemblies()
    {
        LoadApplicationReferences();
        return AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic && !IsRuntimeAssembly(a.GetName())).ToArray();
    }

    private static Type? FindLoaded(string fullName)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var type = assembly.GetType(fullName, throwOnError: false);
            if (type is not null)
            {
                return type;
            }
        }

        return null;
    }

    private static void LoadApplicationReferences()
    {
        lock (Gate)
        {
            if (_referencesLoaded)
            {
                return;
            }

            _referencesLoaded = true;
            var start = Assembly.GetEntryAssembly();
            if (start is null)
            {
                return;
            }

            // The compiler drops references the entry assembly never uses in code (the system's procedures are
            // named only in the scene's data), so the application's own assemblies also come from the
            // host's list of shipped assemblies: those beside the executable.
            foreach (var path in ShippedAssemblyPaths())
            {
                try
                {
                    var name = AssemblyName.GetAssemblyName(path);
                    if (!IsRuntimeAssembly(name))
                    {
                        Assembly.Load(name);
                    }
                }
                catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // Not a managed module of the application; nothing to find there.
                }
            }

            var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { start.GetName().Name ?? string.Empty };
            var pending = new Queue<Assembly>();
            pending.Enqueue(start);
            while (pending.Count > 0)
            {
                foreach (var reference in pending.Dequeue().GetReferencedAssemblies())
                {
                    if (IsRuntimeAssembly(reference) || !seen.Add(reference.Name ?? string.Empty))
                    {
                        continue;
                    }

                    try
                    {
                        pending.Enqueue(Assembly.Load(reference));
                    }
                    catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException)
                    {
                        // A reference the application never ships (an optional one) holds no type we need.
                    }
                }
            }
        }
    }

    private static IEnumerable<string> ShippedAssemblyPaths()
    {
        var list = AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") as string;
        if (string.IsNullOrEmpty(list))
        {
            return [];
        }

        var baseDir = Path.TrimEndingDirectorySeparator(Path.GetFullPath(AppContext.BaseDirectory));
        return list.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Where(p => string.Equals(Path.GetDirectoryName(Path.GetFullPath(p)), baseDir, StringComparison.Ordinal));
    }

    private static bool IsRuntimeAssembly(AssemblyName name)
    {
        var text = name.Name ?? string.Empty;
        return text.StartsWith("System", StringComparison.Ordinal) || text.StartsWith("Microsoft", StringComparison.Ordinal) ||
               text is "mscorlib" or "netstandard" or "WindowsBase";
    }
}
