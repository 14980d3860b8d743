using GamePlatform.Common;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace GamePlatform.Framework;

/// <summary>
/// The player's settings: texts, bools, numbers by key, kept as one JSON file in the data folder. Changes stay in
/// memory until <see cref="Save"/>, which replaces the file atomically. A value stored with another type reads as
/// the caller's default; a damaged file is logged, kept aside and the store starts empty.
/// </summary>
public sealed class SettingModule
{
    /// <summary>File name used in the data folder.</summary>
    public const string DefaultFileName = "PlayerSettings.json";

    private readonly object _gate = new();
    private readonly Dictionary<string, JsonNode?> _values = new(StringComparer.Ordinal);

    /// <summary>A store kept only in memory (Save writes nothing).</summary>
    public SettingModule()
    {
    }

    /// <summary>A store kept in <paramref name="filePath"/>; what the file holds is read at once.</summary>
    public SettingModule(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    /// <summary>The file behind the store, or null for a store in memory.</summary>
    public string? FilePath { get; }

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _values.Count;
            }
        }
    }

    public bool HasSetting(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public bool RemoveSetting(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.Remove(key);
        }
    }

    public void RemoveAllSettings()
    {
        lock (_gate)
        {
            _values.Clear();
        }
    }

    public string[] GetAllSettingNames()
    {
        lock (_gate)
        {
            return [.. _values.Keys];
        }
    }

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, out var node) && node is JsonValue value && value.TryGetValue<string>(out var text) ? text : defaultValue;

    public void SetString(string key, string? value) => Set(key, JsonValue.Create(value ?? string.Empty));

    public bool GetBool(string key, bool defaultValue = false) =>
        TryGet(key, out var node) && node is JsonValue value && value.GetValueKind() is JsonValueKind.True or JsonValueKind.False
            ? value.GetValue<bool>()
            : defaultValue;

    public void SetBool(string key, bool value) => Set(key, JsonValue.Create(value));

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, out var node) && node is JsonValue value && value.GetValueKind() == JsonValueKind.Number &&
        value.TryGetValue<int>(out var number)
            ? number
            : defaultValue;

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (TryGet(key, out var node) && node is JsonValue value && value.GetValueKind() == JsonValueKind.Number &&
            value.TryGetValue<double>(out var number))
        {
            return (float)number;
        }

        return defaultValue;
    }

    public void SetFloat(string key, float value)
    {
        // JSON has no NaN or infinity; a value the file cannot hold is not stored.
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "A stored number must be finite.");
        }

        Set(key, JsonValue.Create(value));
    }

    /// <summary>
    /// Writes every setting to the file: a temporary file beside it, flushed to disk, then renamed over the old
    /// one, so a crash leaves either the old or the new file and never a half one. A write failure is logged and
    /// the values stay in memory.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null)
        {
            return true;
        }

        string json;
        lock (_gate)
        {
            var root = new JsonObject();
            foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                root[key] = value?.DeepClone();
            }

            json = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        }

        try
        {
            AtomicFile.WriteText(FilePath, json, durable: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Player settings could not be saved to '" + FilePath + "': " + ex.Message);
            return false;
        }
    }

    private bool TryGet(string key, out JsonNode? node)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out node);
        }
    }

    private void Set(string key, JsonNode value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Kept in the form the file gives back, so a value reads the same before and after a save.
        var stored = JsonNode.Parse(value.ToJsonString());
        lock (_gate)
        {
            _values[key] = stored;
        }
    }

    private static void KeepAside(string path, string problem, Action<string> log)
    {
        var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(path))
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside);
            }

            log("Player settings file '" + path + "' is damaged (" + problem + "); kept as '" + aside + "', starting empty.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log("Player settings file '" + path + "' is damaged (" + problem + ") and could not be kept aside (" + ex.Message + "); starting empty.");
        }
    }

    private void Load()
    {
        var path = FilePath!;
        if (DataFile.Problem(path) is { } notAFile)
        {
            // Reading a pipe would wait for ever; it is set aside like a damaged file.
            KeepAside(path, notAFile, Log.Warning);
            return;
        }

        string text;
        try
        {
            if (!File.Exists(path))
            {
                return;
            }

            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Player settings could not be read from '" + path + "': " + ex.Message + "; starting empty.");
            return;
        }

        JsonObject? root = null;
        string? problem = null;
        try
        {
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true }) as JsonObject;
            if (root is null)
            {
                problem = "the file holds no JSON object";
            }
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
        }

        if (root is null)
        {
            KeepAside(path, problem!, Log.Error);
            return;
        }

        lock (_gate)
        {
            foreach (var (key, value) in root)
            {
                _values[key] = value?.DeepClone();
            }
        }
    }
}
