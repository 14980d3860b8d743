namespace GameMain;

/// <summary>
/// The update server's document: where the content servers are, which content version to use, the newest
/// application version and how a content update is offered. Each JSON key is the field's name; a key the
/// document leaves out keeps the field's default (no text, 0).
/// </summary>
public class UpdateData
{
    /// <summary>Content version: the version directory of the content package on the content servers.</summary>
    public string CurrentVersion;

    /// <summary>Number of the newest application version, compared with the channel's own.</summary>
    public int ApkVersion;

    public UpdateStyle UpdateStyle;

    public UpdateNotice UpdateNotice;

    public string HostServerURL;

    public string FallbackHostServerURL;

    /// <summary>Application download address; "{0}" in it stands for the channel id.</summary>
    public string PackageServerURL;

    /// <summary>Customer-service page; carried, not used by the launcher.</summary>
    public string KeFuURL;

    public UpdateData()
    {
        CurrentVersion = string.Empty;
        HostServerURL = string.Empty;
        FallbackHostServerURL = string.Empty;
        PackageServerURL = string.Empty;
        KeFuURL = string.Empty;
    }
}

/// <summary>How a content update is offered.</summary>
public enum UpdateStyle
{
    None = 0,

    /// <summary>Must be downloaded; declining quits.</summary>
    Force = 1,

    /// <summary>May be declined; the start then goes on without downloading.</summary>
    Optional = 2,
}

/// <summary>Whether the user is asked before a content update.</summary>
public enum UpdateNotice
{
    None = 0,

    /// <summary>Ask first, with the download size.</summary>
    Notice = 1,

    /// <summary>Start the download without asking.</summary>
    NoNotice = 2,
}
