namespace GamePlatform.Assets;

/// <summary>How a manifest is written; the reader takes both.</summary>
public enum ManifestFormat
{
    /// <summary>The compact binary form: quick to read for large packages.</summary>
    Binary,

    /// <summary>JSON, readable by people and tools.</summary>
    Json,
}
