/*
 * Serves a package from its source folder, without requests to the servers. InitializeAsync loads
 * the content and returns an action; until the caller runs it, the mode reports itself
 * uninitialised and finds no asset. After that, lists and lookups come from the loaded
 * EditorContent.
 */
namespace GamePlatform.Assets;

/// <summary>Editor simulation: assets are read straight from the content source folder; there is no manifest.</summary>
internal sealed class EditorSimulationMode : PackageMode
{
    internal const string Version = "Simulate";

    private EditorContent? _editor;

    public EditorSimulationMode(ContentPackage package, AssetManager manager)
        : base(package, manager)
    {
    }

    public override bool IsInitialized => _editor != null;

    public override string ActiveVersion => _editor != null ? Version : string.Empty;

    public override Task<Action> InitializeAsync(ContentServers servers, CancellationToken token)
    {
        // Loads during the call itself, so a bad folder throws directly from this method and not
        // through the returned task.
        var editor = EditorContent.Load(Manager.Options.EditorContentSource, Name, Manager.Logger);
        return Task.FromResult<Action>(() => _editor = editor);
    }

    public override IReadOnlyList<AssetInfo> GetAssetInfos(string? tag)
    {
        var editor = _editor;
        if (editor == null)
        {
            return Array.Empty<AssetInfo>();
        }

        return string.IsNullOrEmpty(tag) ? editor.All : editor.ByTag(tag);
    }

    public override bool TryFindAsset(string address, out string kind, out Func<CancellationToken, Task<byte[]>> read, out string error)
    {
        if (_editor == null || !_editor.TryGet(address, out var info, out var path))
        {
            kind = string.Empty;
            read = null!;
            error = $"The content source of '{Name}' has no asset with the address '{address}'.";
            return false;
        }

        kind = info.Kind;
        // The file is opened only when this delegate runs, so a read returns the source as it is
        // at that moment.
        read = token => File.ReadAllBytesAsync(path, token);
        error = string.Empty;
        return true;
    }
}
