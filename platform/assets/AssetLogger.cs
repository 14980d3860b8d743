using GamePlatform.Framework;

namespace GamePlatform.Assets;

/// <summary>
/// Forwards lines to the configured sink, or, with none, to the process's one log as "[assets] …" lines; a sink
/// that throws never breaks the caller.
/// </summary>
internal sealed class AssetLogger
{
    private readonly Action<AssetLogLevel, string>? _sink;

    public AssetLogger(Action<AssetLogLevel, string>? sink)
    {
        _sink = sink;
    }

    public void Debug(string text) => Write(AssetLogLevel.Debug, text);

    public void Info(string text) => Write(AssetLogLevel.Info, text);

    public void Warning(string text) => Write(AssetLogLevel.Warning, text);

    public void Error(string text) => Write(AssetLogLevel.Error, text);

    private void Write(AssetLogLevel level, string text)
    {
        if (_sink == null)
        {
            var logLevel = level switch
            {
                AssetLogLevel.Debug => LogLevel.Debug,
                AssetLogLevel.Info => LogLevel.Info,
                AssetLogLevel.Warning => LogLevel.Warning,
                _ => LogLevel.Error,
            };
            Log.Write(logLevel, "[assets] " + text, null, LogSource.Engine);
            return;
        }

        try
        {
            _sink(level, text);
        }
        catch
        {
            // A broken log sink must not turn a log line into a failure.
        }
    }
}
