namespace GamePlatform.Framework;

/// <summary>
/// Where update data and content come from. The content-server addresses and the content version may be
/// replaced at run time (by the update data) before the content package is initialised.
/// </summary>
public sealed class UpdateSetting
{
    private Dictionary<string, string> _updateDataUrls = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Whether the update data is requested at all.</summary>
    public bool EnableUpdateData { get; set; }

    /// <summary>Update-data address per target platform, keyed by the platform's name ("Android", …).</summary>
    public Dictionary<string, string> UpdateDataUrls
    {
        get => _updateDataUrls;
        set => _updateDataUrls = new Dictionary<string, string>(value ?? new(), StringComparer.OrdinalIgnoreCase);
    }

    public string HostServerUrl { get; set; } = string.Empty;

    public string FallbackHostServerUrl { get; set; } = string.Empty;

    /// <summary>The version folder of the content package on the content servers.</summary>
    public string ContentVersion { get; set; } = string.Empty;

    /// <summary>The update-data address for <paramref name="platform"/>; empty when none is configured.</summary>
    public string GetUpdateDataUrl(TargetPlatform platform) =>
        _updateDataUrls.TryGetValue(platform.ToString(), out var url) ? url ?? string.Empty : string.Empty;

    public void SetUpdateDataUrl(TargetPlatform platform, string? url) => _updateDataUrls[platform.ToString()] = url ?? string.Empty;
}
