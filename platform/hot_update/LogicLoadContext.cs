using System.Reflection;
using System.Runtime.Loader;

namespace GamePlatform.HotUpdate;

/// <summary>
/// The load context of one module runtime: a reference resolves to a logic module loaded here first and to the
/// default context next.
/// </summary>
internal sealed class LogicLoadContext : AssemblyLoadContext
{
    private readonly ModuleRuntime _runtime;

    public LogicLoadContext(ModuleRuntime runtime, string name)
        : base(name, isCollectible: false)
    {
        _runtime = runtime;
    }

    protected override Assembly? Load(AssemblyName assemblyName) =>
        assemblyName.Name is { } name ? _runtime.FindLogicModule(name) : null;
}
