using GamePlatform.Assets;
using GamePlatform.Engine;
using GamePlatform.Framework;
using GamePlatform.HotUpdate;

namespace GameApplication;

/// <summary>
/// The logic modules built into the application. Where the launcher does not load them from content (editor
/// simulation, or hot update off) it looks for them among the modules already loaded; this hook puts them
/// there from the application's BuiltinLogic folder before the launch procedures run.
/// </summary>
public static class BuiltinLogic
{
    public const string FolderName = "BuiltinLogic";

    [AfterSceneLoad]
    private static void LoadIntoProcess()
    {
        var settings = Modules.GlobalSettings;
        if (settings.HotUpdate.Enable && settings.PlayMode != PlayMode.EditorSimulation)
        {
            return;
        }

        var folder = Path.Combine(AppContext.BaseDirectory, FolderName);
        foreach (var name in settings.HotUpdate.LogicModules)
        {
            // A setting names a module file, never a path.
            if (string.IsNullOrEmpty(name) || Path.GetFileName(name) != name)
            {
                Log.Error("Built-in logic module '" + name + "' is no plain file name; left out.");
                continue;
            }

            var path = Path.Combine(folder, name);
            if (!File.Exists(path))
            {
                Log.Warning("Built-in logic module '" + name + "' is not in " + folder + ".");
                continue;
            }

            try
            {
                ModuleRuntime.Shared.LoadLogicModule(File.ReadAllBytes(path));
            }
            catch (Exception ex) when (ex is ModuleLoadException or IOException or UnauthorizedAccessException)
            {
                Log.Error("Built-in logic module '" + name + "' could not be loaded: " + ex.Message);
            }
        }
    }
}
