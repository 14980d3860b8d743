namespace GamePlatform.Framework;

/// <summary>Which logic and metadata modules are loaded from content, and how their assets are addressed.</summary>
public sealed class HotUpdateSetting
{
    /// <summary>Whether metadata modules are loaded and logic modules come from content.</summary>
    public bool Enable { get; set; }

    /// <summary>File names of the logic modules ("GameLogic.dll"); each is also its asset's address.</summary>
    public List<string> LogicModules { get; set; } = new();

    /// <summary>File names of the metadata modules; each is also its asset's address.</summary>
    public List<string> MetadataModules { get; set; } = new();

    /// <summary>File name of the logic module that holds the entry point.</summary>
    public string MainLogicModule { get; set; } = string.Empty;

    /// <summary>Folder of the module assets when modules are addressed by path.</summary>
    public string ModuleAssetPath { get; set; } = string.Empty;

    /// <summary>Extension added to a module's file name when modules are addressed by path.</summary>
    public string ModuleAssetExtension { get; set; } = string.Empty;
}
