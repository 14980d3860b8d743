namespace GamePlatform.Framework;

/// <summary>Which procedures run and which one comes first, by full type name.</summary>
public sealed class ProcedureConfig
{
    public string[] AvailableProcedureTypeNames { get; set; } = [];

    public string EntranceProcedureTypeName { get; set; } = string.Empty;
}
