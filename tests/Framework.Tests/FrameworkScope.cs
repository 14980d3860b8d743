using GamePlatform.Framework;

namespace Framework.Tests;

/// <summary>
/// A clean framework for one test: fresh modules, the log captured (and kept off the console), and a temporary
/// folder that is deleted afterwards.
/// </summary>
internal sealed class FrameworkScope : IDisposable
{
    private readonly ILogSink[] _previousSinks;

    public FrameworkScope()
    {
        Modules.Shutdown();
        _previousSinks = [.. Log.Sinks];
        Log.ClearSinks();
        Log.AddSink(Logs);
        Folder = Path.Combine(Path.GetTempPath(), "fw-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public CapturingLogSink Logs { get; } = new();

    public string Folder { get; }

    public string PathOf(string relative) => Path.Combine(Folder, relative);

    public void Dispose()
    {
        Modules.Shutdown();
        Log.ClearSinks();
        foreach (var sink in _previousSinks)
        {
            Log.AddSink(sink);
        }

        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
