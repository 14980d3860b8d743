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

    /// <param name="privateDisplay">
    /// A display of the test's own, for tests that click with the one pointer of a display: on a shared one,
    /// another test run's window can lie over theirs and take the clicks.
    /// </param>
    public WindowTestScope(string name, bool privateDisplay = false)
    {
        _display = privateDisplay ? VirtualDisplay.Private() : VirtualDisplay.Ensure();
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
