namespace GamePlatform.Assets;

/// <summary>Forwards lines to the configured sink; a sink that throws never breaks the caller.</summary>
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
