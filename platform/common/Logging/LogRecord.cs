namespace GamePlatform.Framework;

/// <summary>
/// One line of the framework log. <see cref="Text"/> is exactly what the caller logged (formatted when a format
/// overload was used); for an exception it is the exception's full text with its stack.
/// </summary>
public readonly record struct LogRecord(LogLevel Level, string Text, Exception? Exception, DateTime TimeUtc, int ThreadId)
{
    /// <summary>Which layer's logger wrote the line: the framework's levelled log, or the engine's console log.</summary>
    public LogSource Source { get; init; }
}
