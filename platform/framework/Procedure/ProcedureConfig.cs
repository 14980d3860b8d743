namespace GamePlatform.Framework;

/// <summary>Which procedures run and which one comes first, by full type name.</summary>
public sealed class ProcedureConfig
{
    public string[] ProcedureTypeNames { get; set; } = [];

    public string EntranceTypeName { get; set; } = string.Empty;
}
