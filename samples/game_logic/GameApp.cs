using System.Collections;
using System.Reflection;

/// <summary>
/// The sample game logic. The launcher finds this type by the name "GameApp" in the main logic module and calls
/// <see cref="Entrance"/> once, with an array whose first element is the list of loaded logic modules.
/// </summary>
public static class GameApp
{
    /// <summary>AppContext data key: when set to a file path, the entry writes its line there too.</summary>
    public const string MarkerFileKey = "GameLogic.EntranceMarkerFile";

    private static readonly List<string> _moduleNames = new();

    public static bool Entered { get; private set; }

    public static int ModuleCount { get; private set; }

    public static IReadOnlyList<string> ModuleNames => _moduleNames;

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
        Entered = true;

        var line = $"GameApp.Entrance: {ModuleCount} modules";
        Console.WriteLine(line);
        if (AppContext.GetData(MarkerFileKey) is string markerFile && markerFile.Length > 0)
        {
            File.WriteAllText(markerFile, line + Environment.NewLine + string.Join(Environment.NewLine, _moduleNames) + Environment.NewLine);
        }
    }
}
