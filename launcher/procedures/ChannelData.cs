namespace GameMain;

/// <summary>
/// The build's channel record, the built-in text asset "ChannelData". Keys match the field names exactly; a
/// missing key leaves 0 or false.
/// </summary>
public class ChannelData
{
    /// <summary>The build's channel id; stands for "{0}" in the application download address.</summary>
    public uint channelid;

    /// <summary>Carried; the launcher does not read it.</summary>
    public int publishstate;

    /// <summary>Version number of the installed application, compared with the update data's.</summary>
    public int apkVersion;

    /// <summary>Carried; the launcher does not read it.</summary>
    public bool isReportTouTiao;

    /// <summary>Carried; the launcher does not read it.</summary>
    public bool isReportKuaiShou;
}
