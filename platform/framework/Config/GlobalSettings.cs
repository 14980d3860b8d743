using System.Text.Json;
using GamePlatform.Assets;

namespace GamePlatform.Framework;

/// <summary>
/// The deployment's settings, read from the application's settings file and overridden for one run by the
/// command line: play mode, update data and content servers, hot update, login service, content package.
/// </summary>
public sealed class GlobalSettings
{
    /// <summary>Name of the settings file beside the executable.</summary>
    public const string DefaultFileName = "settings.json";

    private UpdateSetting _update = new();
    private HotUpdateSetting _hotUpdate = new();
    private LoginSetting _login = new();
    private ContentSetting _content = new();
    private HttpSetting _http = new();
    private LogSetting _log = new();

    public PlayMode PlayMode { get; set; } = PlayMode.Offline;

    /// <summary>The built-in template instantiated as the first scene (it carries the procedure configuration).</summary>
    public string FirstScene { get; set; } = "scenes/Launch";

    /// <summary>The language chosen for editor simulation; Unspecified keeps the player's.</summary>
    public Language EditorLanguage { get; set; } = Language.Unspecified;

    public UpdateSetting Update
    {
        get => _update;
        set => _update = value ?? new UpdateSetting();
    }

    public HotUpdateSetting HotUpdate
    {
        get => _hotUpdate;
        set => _hotUpdate = value ?? new HotUpdateSetting();
    }

    public LoginSetting Login
    {
        get => _login;
        set => _login = value ?? new LoginSetting();
    }

    public ContentSetting Content
    {
        get => _content;
        set => _content = value ?? new ContentSetting();
    }

    public HttpSetting Http
    {
        get => _http;
        set => _http = value ?? new HttpSetting();
    }

    public LogSetting Log
    {
        get => _log;
        set => _log = value ?? new LogSetting();
    }

    /// <summary>Reads settings from JSON text; a malformed text raises a <see cref="FrameworkException"/> that says where.</summary>
    public static GlobalSettings Parse(string json, string source = "settings")
    {
        try
        {
            var settings = (string.IsNullOrWhiteSpace(json) ? null : JsonSerializer.Deserialize(json, GlobalSettingsJson.Default.GlobalSettings))
                ?? throw new FrameworkException("The " + source + " hold no settings object.");

            // Numbers read straight into the enumeration; one that names no play mode would only fail later, in the asset manager.
            if (!Enum.IsDefined(settings.PlayMode))
            {
                throw new FrameworkException("The " + source + " name the play mode " + (int)settings.PlayMode + ", which is none of EditorSimulation, Offline, Host, Web (0 to 3).");
            }

            return settings;
        }
        catch (JsonException ex)
        {
            throw new FrameworkException("The " + source + " are malformed: " + ex.Message, ex);
        }
    }

    /// <summary>
    /// Makes the settings reader ready (its first use builds what it needs), so that the first <see cref="Load"/>
    /// is quick; safe on any thread.
    /// </summary>
    public static void PrepareReader() => Parse("{}");

    /// <summary>Reads the settings file at <paramref name="path"/>; a missing or malformed file raises with the path.</summary>
    public static GlobalSettings Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (Directory.Exists(path))
        {
            throw new FrameworkException("The settings file '" + path + "' is a folder.");
        }

        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new FrameworkException("The settings file '" + path + "' cannot be read: " + ex.Message, ex);
        }

        return Parse(text, "settings in '" + path + "'");
    }

    /// <summary>Applies the overrides of <paramref name="options"/> for this run.</summary>
    public void Apply(FrameworkOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.PlayMode is { } playMode)
        {
            PlayMode = playMode;
        }

        if (options.EnableUpdateData is { } enableUpdateData)
        {
            Update.EnableUpdateData = enableUpdateData;
        }

        if (options.UpdateDataUrl is { } updateDataUrl)
        {
            // One run targets one platform; the address given stands for all of them.
            foreach (var platform in Enum.GetValues<TargetPlatform>())
            {
                Update.SetUpdateDataUrl(platform, updateDataUrl);
            }
        }

        if (options.HostServerUrl is { } host)
        {
            Update.HostServerUrl = host;
        }

        if (options.FallbackHostServerUrl is { } fallback)
        {
            Update.FallbackHostServerUrl = fallback;
        }

        if (options.ContentVersion is { } version)
        {
            Update.ContentVersion = version;
        }

        if (options.EnableHotUpdate is { } hotUpdate)
        {
            HotUpdate.Enable = hotUpdate;
        }

        if (options.EditorLanguage is { } editorLanguage)
        {
            EditorLanguage = editorLanguage;
        }

        if (options.BuiltinContentFolder is { } builtin)
        {
            Content.BuiltinFolder = builtin;
        }

        if (options.EditorContentFolder is { } editor)
        {
            Content.EditorContentSource = editor;
        }

        if (options.FirstScene is { } scene)
        {
            FirstScene = scene;
        }
    }
}
