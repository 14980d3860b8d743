namespace GamePlatform.Cli;

/// <summary>A fault in how a program was called that the parser cannot see; reported like a parse error (exit 2).</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message)
        : base(message)
    {
    }

    public UsageException()
    {
    }

    public UsageException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
