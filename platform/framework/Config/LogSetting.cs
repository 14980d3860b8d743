namespace GamePlatform.Framework;

/// <summary>How large the log file in the data folder may grow and how many earlier ones are kept.</summary>
public sealed class LogSetting
{
    /// <summary>Size in bytes at which the log file is rotated; zero or less lets it grow.</summary>
    public long MaxFileBytes { get; set; } = RotatingLogFile.DefaultMaxBytes;

    /// <summary>Earlier log files kept beside the current one ("log.txt.1" the newest).</summary>
    public int KeptFiles { get; set; } = RotatingLogFile.DefaultKeptFiles;
}
