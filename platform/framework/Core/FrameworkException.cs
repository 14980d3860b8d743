namespace GamePlatform.Framework;

/// <summary>A misuse of the framework that its caller must fix (an unknown state, a bad configuration, …).</summary>
public sealed class FrameworkException : Exception
{
    public FrameworkException(string message)
        : base(message)
    {
    }

    public FrameworkException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
