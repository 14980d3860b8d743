using GamePlatform.Engine;

namespace GameMain;

/// <summary>
/// Lists the modules whose supplementary metadata is provided to the logic modules. The modules actually
/// loaded are the ones the global settings name; nothing reads this list.
/// </summary>
public class AOTGenericReferences : Component
{
    // By role: engine core (which also holds the JSON utility), application framework, Java bridge, task
    // library, core class-library extensions, class-library base. No tweening package and no Protocol Buffers
    // runtime are part of this platform.
    public static readonly IReadOnlyList<string> PatchedAOTAssemblyList = new List<string>
    {
        "Platform.Engine.dll",
        "Platform.Framework.dll",
        "Platform.JavaBridge.dll",
        "Platform.Tasks.dll",
        "System.Linq.dll",
        "System.Private.CoreLib.dll",
    }.AsReadOnly();

    public void RefMethods()
    {
    }
}
