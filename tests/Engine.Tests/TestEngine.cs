/*
 * Gives each test a headless engine over a temporary folder of its own. The constructor creates
 * the folders, starts the log capture and then the host; WriteResource adds files for Resources to
 * load, and Dispose takes everything down in the reverse order.
 */
using GamePlatform.Engine;

namespace Engine.Tests;

/// <summary>A fresh headless host with its own data and resources folders, removed afterwards.</summary>
internal sealed class TestEngine : IDisposable
{
    public TestEngine(Action<EngineOptions>? configure = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "resources"));
        Log = new LogCapture();
        var options = new EngineOptions
        {
            DataPath = Path.Combine(Root, "data"),
            ResourcesPath = Path.Combine(Root, "resources"),
            Reachability = InternetReachability.ReachableViaLocalAreaNetwork,
        };
        // Runs after the defaults are set, so a test can override them. WriteResource keeps
        // writing under Root even if ResourcesPath is changed here.
        configure?.Invoke(options);
        Host = new HeadlessHost(options);
    }

    public string Root { get; }

    public HeadlessHost Host { get; }

    public EngineCore Engine => Host.Engine;

    public LogCapture Log { get; }

    public string ResourcesPath => Path.Combine(Root, "resources");

    public void WriteResource(string relativePath, string content)
    {
        var path = Path.Combine(ResourcesPath, relativePath);
        // Lets a test name a nested file such as "Bin/Module.dll.bytes" without creating its
        // folder first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        // The host and log are closed before their folder is deleted. An IOException only leaves
        // the folder behind and does not fail the test.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
