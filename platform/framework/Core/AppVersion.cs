using System.Reflection;

namespace GamePlatform.Framework;

/// <summary>The application's own version, as shown on the version line.</summary>
public static class AppVersion
{
    private static string? _gameVersion;

    /// <summary>
    /// The version of the running application (its entry assembly's informational version without build
    /// metadata, else its assembly version); "0.0.0" when there is none. Settable for tests.
    /// </summary>
    public static string GameVersion
    {
        get => _gameVersion ??= ReadEntryVersion();
        set => _gameVersion = value;
    }

    private static string ReadEntryVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational))
        {
            var plus = informational.IndexOf('+');
            return plus >= 0 ? informational[..plus] : informational;
        }

        return assembly?.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
