namespace GamePlatform.Assets;

/// <summary>Content that cannot be used as it stands: a damaged manifest, an unsafe name, a bad description.</summary>
public sealed class ContentFormatException : Exception
{
    public ContentFormatException(string message)
        : base(message)
    {
    }

    public ContentFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
