namespace GamePlatform.HotUpdate;

/// <summary>How supplementary metadata relates to the module it supplements.</summary>
public enum MetadataMode
{
    /// <summary>The bytes must be the same build as the module already loaded in the process.</summary>
    Exact = 1,

    /// <summary>The bytes may describe more than the module in the process (a later or fuller build).</summary>
    Superset = 2,
}
