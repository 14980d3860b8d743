using System.Reflection;
using System.Runtime.Loader;

namespace GamePlatform.HotUpdate;

/// <summary>
/// Loads the game's logic modules from bytes into a load context of its own, and keeps the record of modules
/// given supplementary metadata. The bytes it is handed must already be verified against the signed manifest;
/// this layer still refuses anything that is not a managed module image.
/// </summary>
public sealed class ModuleRuntime
{
    private static readonly Lazy<ModuleRuntime> _shared = new(() => new ModuleRuntime("Logic"));

    private readonly object _gate = new();
    private readonly List<Assembly> _logicModules = new();
    private readonly Dictionary<string, Assembly> _logicByName = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> _metadataModules = new();
    private readonly HashSet<string> _metadataByName = new(StringComparer.OrdinalIgnoreCase);
    private readonly LogicLoadContext _context;

    public ModuleRuntime(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _context = new LogicLoadContext(this, "GamePlatform.HotUpdate." + name);
    }

    /// <summary>The process's module runtime, created on first use.</summary>
    public static ModuleRuntime Shared => _shared.Value;

    public string Name { get; }

    /// <summary>The load context that holds the logic modules.</summary>
    public AssemblyLoadContext LoadContext => _context;

    /// <summary>Logic modules loaded so far, in load order.</summary>
    public IReadOnlyList<Assembly> LogicModules
    {
        get
        {
            lock (_gate)
            {
                return _logicModules.ToArray();
            }
        }
    }

    /// <summary>Simple names of the modules given supplementary metadata, in load order.</summary>
    public IReadOnlyList<string> MetadataModules
    {
        get
        {
            lock (_gate)
            {
                return _metadataModules.ToArray();
            }
        }
    }

    /// <summary>
    /// Records supplementary metadata for the module whose image <paramref name="image"/> is. Returns
    /// <see cref="ModuleLoadCode.OK"/> or the reason it was refused; never throws for bad bytes.
    /// </summary>
    public ModuleLoadCode LoadSupplementaryMetadata(byte[]? image, MetadataMode mode)
    {
        if (mode is not (MetadataMode.Exact or MetadataMode.Superset))
        {
            return ModuleLoadCode.UnsupportedMode;
        }

        var code = ModuleImage.TryRead(image, out var read, out _);
        if (code != ModuleLoadCode.OK)
        {
            return code;
        }

        lock (_gate)
        {
            if (_metadataByName.Contains(read!.Name))
            {
                return ModuleLoadCode.AlreadyLoaded;
            }

            if (mode == MetadataMode.Exact && !IsLoadedBuild(read))
            {
                return ModuleLoadCode.ImageMismatch;
            }

            _metadataByName.Add(read.Name);
            _metadataModules.Add(read.Name);
            return ModuleLoadCode.OK;
        }
    }

    /// <summary>True once supplementary metadata for the module named <paramref name="moduleName"/> was loaded.</summary>
    public bool HasSupplementaryMetadata(string moduleName)
    {
        lock (_gate)
        {
            return _metadataByName.Contains(moduleName);
        }
    }

    /// <summary>
    /// Loads a logic module from its image into this runtime's load context.
    /// </summary>
    /// <exception cref="ModuleLoadException">The bytes are no managed module image, or a logic module of the
    /// same name is loaded already.</exception>
    public Assembly LoadLogicModule(byte[]? image)
    {
        var code = ModuleImage.TryRead(image, out var read, out var detail);
        if (code != ModuleLoadCode.OK)
        {
            throw new ModuleLoadException(code, null, $"Logic module refused ({code}): {detail}.");
        }

        lock (_gate)
        {
            if (_logicByName.ContainsKey(read!.Name))
            {
                throw new ModuleLoadException(ModuleLoadCode.AlreadyLoaded, read.Name, $"Logic module '{read.Name}' is loaded already.");
            }

            Assembly module;
            try
            {
                using var stream = new MemoryStream(image!, writable: false);
                module = _context.LoadFromStream(stream);
            }
            catch (Exception ex) when (ex is BadImageFormatException or FileLoadException)
            {
                throw new ModuleLoadException(ModuleLoadCode.BadImage, read.Name, $"Logic module '{read.Name}' refused by the loader: {ex.Message}", ex);
            }

            _logicModules.Add(module);
            _logicByName[read.Name] = module;
            return module;
        }
    }

    /// <summary>
    /// The modules loaded into the process: the default context's, ordered by simple name (ordinal), then this
    /// runtime's logic modules in load order. Modules built in memory are left out: they have no image to
    /// supplement and are nobody's logic. The same set of modules always lists in the same order.
    /// </summary>
    public IReadOnlyList<Assembly> GetLoadedModules()
    {
        var modules = new List<Assembly>();
        foreach (var module in AssemblyLoadContext.Default.Assemblies)
        {
            if (!module.IsDynamic)
            {
                modules.Add(module);
            }
        }

        modules.Sort(static (a, b) => string.CompareOrdinal(a.GetName().Name, b.GetName().Name));
        modules.AddRange(LogicModules);
        return modules;
    }

    internal Assembly? FindLogicModule(string name)
    {
        lock (_gate)
        {
            return _logicByName.GetValueOrDefault(name);
        }
    }

    private bool IsLoadedBuild(ModuleImage image)
    {
        foreach (var module in GetLoadedModules())
        {
            if (string.Equals(module.GetName().Name, image.Name, StringComparison.OrdinalIgnoreCase)
                && module.ManifestModule.ModuleVersionId == image.ModuleVersionId)
            {
                return true;
            }
        }

        return false;
    }
}
