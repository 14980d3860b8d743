using System.Collections;
using System.Reflection;
using GameLogic;
using GamePlatform.Engine;
using GamePlatform.Framework;
using GamePlatform.Tasks;

/// <summary>
/// The sample game logic. The launcher finds this type by the name "GameApp" in the main logic module and calls
/// <see cref="Entrance"/> once, with an array whose first element is the list of loaded logic modules. The game
/// takes over by showing its first screen; the launcher closes its own loading windows itself.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1050", Justification = "The launcher looks the entry type up by its full name, GameApp.")]
public static class GameApp
{
    private static readonly List<string> _moduleNames = new();

    public static bool Entered { get; private set; }

    public static int ModuleCount { get; private set; }

    public static IReadOnlyList<string> ModuleNames => _moduleNames;

    /// <summary>This build's own version of the logic (GameLogicVersion at build time).</summary>
    public static string LogicVersion { get; } =
        typeof(GameApp).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "GameLogicVersion")?.Value ?? "1";

    /// <summary>The content package version the launcher ended on; empty without a resource module.</summary>
    public static string ContentVersion { get; private set; } = string.Empty;

    public static void Entrance(object[] objects)
    {
        _moduleNames.Clear();
        if (objects is { Length: > 0 } && objects[0] is IEnumerable modules)
        {
            foreach (var module in modules)
            {
                _moduleNames.Add(module is Assembly assembly ? assembly.GetName().Name ?? string.Empty : module?.ToString() ?? string.Empty);
            }
        }

        ModuleCount = _moduleNames.Count;
        ContentVersion = Modules.HasResource ? Modules.Resource.GetPackageVersion() : string.Empty;
        Entered = true;
        Log.Info($"GameApp.Entrance: logic {LogicVersion}, content {ContentVersion}, modules [{string.Join(", ", _moduleNames)}]");

        if (Modules.HasUI)
        {
            // Below the loading windows: the game's screen shows once the launcher has closed them.
            Modules.UI.ShowUIAsync<GameHomeWindow>().Forget();
            WatchLoadingScreen().Forget();
        }
    }

    // Notes when the launcher's own windows have gone, so a run's log shows how long the hand-over took.
    private static async Task WatchLoadingScreen()
    {
        var frame = GameTime.FrameCount;
        var time = GameTime.Time;
        while (Modules.UI.Windows.Any(window => window.IsOpen && window is not GameHomeWindow))
        {
            await GameTask.Yield();
        }

        Log.Info(FormattableString.Invariant(
            $"GameApp: the launcher's windows closed {GameTime.FrameCount - frame} frames and {GameTime.Time - time:0.000} s after the hand-over"));
    }
}
