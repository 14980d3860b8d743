namespace GamePlatform.Framework;

/// <summary>
/// Receives every framework log line at or above <see cref="Log.MinimumLevel"/>. Called on the thread that
/// logged, so an implementation must be safe from any thread.
/// </summary>
public interface ILogSink
{
    void Write(in LogRecord record);
}
