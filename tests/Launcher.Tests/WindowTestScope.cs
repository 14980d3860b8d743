using GameMain;
using GamePlatform.Engine;
using GamePlatform.Framework;
using Tests.Fixtures;

namespace Launcher.Tests;

/// <summary>
/// Around one window test: a display, the console log off, fresh framework modules and loading screen, a
/// capturing log and a data folder of its own; all put back or removed when disposed.
/// </summary>
internal sealed class WindowTestScope : IDisposable
{
    private readonly VirtualDisplay _display;
    private readonly bool _consoleWasOn;

    public WindowTestScope(string name)
    {
        _display = VirtualDisplay.Ensure();
        DataPath = Path.Combine(Path.GetTempPath(), name + "-" + Guid.NewGuid().ToString("N"));
        _consoleWasOn = ConsoleLog.WriteToConsole;
        ConsoleLog.WriteToConsole = false;
        Modules.Shutdown();
        UILoadMgr.Reset();
        Log.AddSink(Logs);
    }

    public string DataPath { get; }

    public CapturingLogSink Logs { get; } = new();

    public void Dispose()
    {
        Modules.Shutdown();
        UILoadMgr.Reset();
        Log.RemoveSink(Logs);
        ConsoleLog.WriteToConsole = _consoleWasOn;
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (IOException)
        {
        }

        _display.Dispose();
    }
}
