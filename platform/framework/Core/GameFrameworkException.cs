namespace GamePlatform.Framework;

/// <summary>A misuse of the framework that its caller must fix (an unknown state, a bad configuration, …).</summary>
public sealed class GameFrameworkException : Exception
{
    public GameFrameworkException(string message)
        : base(message)
    {
    }

    public GameFrameworkException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
