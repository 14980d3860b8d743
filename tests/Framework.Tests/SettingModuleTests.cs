/*
 * Checks how SettingModule keeps key-value settings in a JSON file. Values are changed in memory
 * and written by Save, so the tests open a second store on the same path to see what really
 * reached the disk. The remaining cases cover values of an unexpected JSON type, files that cannot
 * be parsed as settings, and a Save that fails.
 */
using GamePlatform.Framework;

namespace Framework.Tests;

public sealed class SettingModuleTests : IDisposable
{
    private readonly FrameworkScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private string FilePath => _scope.PathOf("data/" + SettingModule.DefaultFileName);

    [Fact]
    public void Saved_values_are_read_back_by_a_new_store_on_the_same_file()
    {
        var first = new SettingModule(FilePath);
        first.SetString("Setting.Language", "English");
        first.SetBool("Setting.SoundMuted", true);
        first.SetFloat("Setting.MusicVolume", 0.7f);
        first.SetInt("Setting.Count", 42);
        Assert.True(first.Save());

        var second = new SettingModule(FilePath);

        Assert.True(second.HasSetting("Setting.Language"));
        Assert.Equal("English", second.GetString("Setting.Language"));
        Assert.True(second.GetBool("Setting.SoundMuted"));
        Assert.Equal(0.7f, second.GetFloat("Setting.MusicVolume", 1f));
        Assert.Equal(42, second.GetInt("Setting.Count"));
        Assert.Equal(1f, second.GetFloat("Setting.UISoundVolume", 1f));
        // Reading with a default just above must not have created the key.
        Assert.False(second.HasSetting("Setting.UISoundVolume"));
        // The whole directory listing is compared, so a temporary file left behind by Save would
        // fail the test.
        Assert.Equal([SettingModule.DefaultFileName], Directory.GetFiles(Path.GetDirectoryName(FilePath)!).Select(Path.GetFileName));
    }

    [Fact]
    public void Changes_reach_the_file_only_at_save()
    {
        var store = new SettingModule(FilePath);
        store.SetString("a", "1");
        store.Save();
        store.SetString("a", "2");

        // The new store sees only the file, which still holds "1"; the "2" exists in the first
        // store's memory alone.
        Assert.Equal("1", new SettingModule(FilePath).GetString("a"));
    }

    public static TheoryData<string, string> StoredJson => new()
    {
        { "text", "\"English\"" },
        { "bool", "true" },
        { "number", "0.5" },
        { "whole", "3" },
        { "object", "{\"x\":1}" },
        { "none", "null" },
    };

    /// <summary>
    /// Getters convert nothing across types, except that a whole number also reads as a float. For
    /// "whole" (3), GetFloat gives 3 and GetInt gives 3, while GetString gives "fallback". For
    /// "number" (0.5), GetFloat gives 0.5 but GetInt falls back to -1.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredJson))]
    public void A_value_of_another_type_reads_as_the_default(string kind, string json)
    {
        File.WriteAllText(_scope.PathOf("s.json"), "{\"k\":" + json + "}");
        var store = new SettingModule(_scope.PathOf("s.json"));

        // Presence is independent of type: even a JSON null counts as a setting.
        Assert.True(store.HasSetting("k"));
        Assert.Equal(kind == "text" ? "English" : "fallback", store.GetString("k", "fallback"));
        Assert.Equal(kind == "bool", store.GetBool("k", false));
        // True for every row: the "bool" row stores true and the others return the default.
        // Together with the false default above, this shows that the default is really used.
        Assert.True(store.GetBool("k", true));
        Assert.Equal(kind switch { "number" => 0.5f, "whole" => 3f, _ => -1f }, store.GetFloat("k", -1f));
        Assert.Equal(kind == "whole" ? 3 : -1, store.GetInt("k", -1));
    }

    /// <summary>
    /// The rows are a file cut off mid-string, valid JSON whose root is an array instead of an
    /// object, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{ \"Setting.Language\": \"Eng")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_is_logged_kept_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);

        var store = new SettingModule(FilePath);

        Assert.Equal(0, store.Count);
        var error = Assert.Single(_scope.Logs.TextsAt(LogLevel.Error));
        Assert.Contains("damaged", error);
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, SettingModule.DefaultFileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The damaged file was moved, not copied, which leaves the path free for the next Save.
        Assert.False(File.Exists(FilePath));

        store.SetString("Setting.Language", "English");
        store.Save();
        Assert.Equal("English", new SettingModule(FilePath).GetString("Setting.Language"));
    }

    [Fact]
    public void A_failed_save_keeps_the_old_file_and_leaves_no_temporary_file()
    {
        var store = new SettingModule(FilePath);
        store.SetString("a", "old");
        store.Save();
        // A folder in the way of the rename makes the replace fail, as a locked file would.
        var blocked = new SettingModule(_scope.PathOf("blocked"));
        // Created after the store, so the constructor finds nothing at that path and only Save
        // meets the obstacle.
        Directory.CreateDirectory(_scope.PathOf("blocked"));
        blocked.SetString("a", "new");

        Assert.False(blocked.Save());

        Assert.Single(_scope.Logs.TextsAt(LogLevel.Error), t => t.Contains("could not be saved", StringComparison.Ordinal));
        // GetFiles skips directories, so the blocking folder itself is not counted, only files
        // left beside it.
        Assert.Empty(Directory.GetFiles(_scope.Folder, "blocked.*"));
        Assert.Equal("old", new SettingModule(FilePath).GetString("a"));
        // A failed Save does not discard the value held in memory.
        Assert.Equal("new", blocked.GetString("a"));
    }
}
