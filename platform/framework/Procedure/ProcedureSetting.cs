using GamePlatform.Engine;

namespace GamePlatform.Framework;

/// <summary>
/// The procedure configuration as a component of the first scene, so the list of procedures and the entrance are
/// data of the scene and not code. The start-up reads it once the scene is loaded.
/// </summary>
public sealed class ProcedureSetting : Component
{
    /// <summary>Full type names of every procedure the module creates.</summary>
    public string[] ProcedureTypeNames = [];

    /// <summary>Full type name of the procedure entered at start-up.</summary>
    public string EntranceTypeName = string.Empty;

    public ProcedureConfig ToConfig() => new()
    {
        ProcedureTypeNames = ProcedureTypeNames ?? [],
        EntranceTypeName = EntranceTypeName ?? string.Empty,
    };
}
