using GamePlatform.Assets;
using GamePlatform.ContentTool;
using GamePlatform.Framework;

namespace Launcher.Tests;

/// <summary>A small built-in content package on disk, removed when disposed.</summary>
internal sealed class TestContent : IDisposable
{
    public TestContent(string version)
    {
        Folder = Path.Combine(Path.GetTempPath(), "launcher-content-" + Guid.NewGuid().ToString("N"));
        var source = Path.Combine(Folder, "source");
        Directory.CreateDirectory(Path.Combine(source, "Text"));
        File.WriteAllText(Path.Combine(source, "package.json"),
            """{ "package": "DefaultPackage", "assets": [ { "address": "Welcome.txt", "file": "Text/Welcome.txt", "kind": "text" } ] }""");
        File.WriteAllText(Path.Combine(source, "Text", "Welcome.txt"), "欢迎");
        BuiltinFolder = Path.Combine(Folder, "builtin");
        PackageBuilder.Build(new BuildRequest { SourceFolder = source, OutputRoot = BuiltinFolder, Builtin = true, Version = version });
    }

    public string Folder { get; }

    public string BuiltinFolder { get; }

    /// <summary>Initialises the default package of the resource module; <paramref name="step"/> runs a frame.</summary>
    public static void InitPackage(Action step)
    {
        var init = Modules.Resource.InitPackage();
        // The package is read off the main thread: bounded wait in real time.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!init.IsDone && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            step();
            Modules.Resource.Update();
            Thread.Sleep(1);
        }
        Assert.Equal(OperationStatus.Succeeded, init.Status);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
