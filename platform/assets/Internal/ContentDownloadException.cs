namespace GamePlatform.Assets;

/// <summary>A transfer that did not bring the expected bytes; the message says which address and why.</summary>
internal sealed class ContentDownloadException : Exception
{
    public ContentDownloadException(string message, bool retryable = true)
        : base(message)
    {
        Retryable = retryable;
    }

    /// <summary>False for faults another attempt cannot mend (the disk is full, the sandbox is not writable).</summary>
    public bool Retryable { get; }
}
