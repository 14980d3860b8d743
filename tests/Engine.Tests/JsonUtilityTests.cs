/*
 * Fixes the rules JsonUtility follows when it maps JSON to the public fields of an object and
 * back. Reading, writing, refusing bad text and overwriting an existing object each have their
 * test, all working on the nested Record type. No engine is started, as the calls depend on
 * nothing but their arguments.
 */
using GamePlatform.Engine;

namespace Engine.Tests;

public sealed class JsonUtilityTests
{
    public enum Style
    {
        None = 0,
        Force = 1,
        Optional = 2,
    }

    /// <summary>
    /// The initial values matter: a key missing from the JSON must leave "default" and 5 in place,
    /// which type defaults such as null and 0 would not reveal.
    /// </summary>
    public sealed class Record
    {
        public string CurrentVersion = "default";
        public int ApkVersion = 5;
        public Style UpdateStyle;
        public bool Flag;
        public float Ratio;
        public List<string> Names = new();

        // Not a field: never read or written.
        public string Computed => "x" + ApkVersion;
    }

    [Fact]
    public void ReadsExactNamesKeepsDefaultsAndIgnoresExtraKeys()
    {
        // "currentversion" differs from the field only in case and must be skipped like the
        // unknown "Extra", so CurrentVersion keeps its initial value.
        var record = JsonUtility.FromJson<Record>(
            """{ "ApkVersion": 12, "UpdateStyle": 2, "Flag": true, "currentversion": "lower", "Extra": {"a":1}, "Names": ["a","b"], "Ratio": 0.5 }""")!;
        Assert.Equal("default", record.CurrentVersion);
        Assert.Equal(12, record.ApkVersion);
        Assert.Equal(Style.Optional, record.UpdateStyle);
        Assert.True(record.Flag);
        Assert.Equal(0.5f, record.Ratio);
        Assert.Equal(["a", "b"], record.Names);
    }

    [Fact]
    public void WritesFieldsAndReadsThemBack()
    {
        var record = new Record { CurrentVersion = "v2 中文", ApkVersion = 3, UpdateStyle = Style.Force, Ratio = 1.5f };
        var json = JsonUtility.ToJson(record);
        // Enums are written as their number, and the check below it requires that non-ASCII text
        // is not escaped.
        Assert.Contains("\"UpdateStyle\":1", json);
        Assert.Contains("中文", json);
        Assert.DoesNotContain("Computed", json);
        var back = JsonUtility.FromJson<Record>(json)!;
        Assert.Equal((record.CurrentVersion, record.ApkVersion, record.UpdateStyle, record.Ratio), (back.CurrentVersion, back.ApkVersion, back.UpdateStyle, back.Ratio));
    }

    /// <summary>
    /// Covers valid JSON whose root is not an object, an object cut short, values of the wrong
    /// type, an unknown enum name and plain text. They must all surface as ArgumentException, so a
    /// caller has one type to catch.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("42")]
    [InlineData("true")]
    [InlineData("{ \"ApkVersion\": ")]
    [InlineData("{ \"ApkVersion\": \"many\" }")]
    [InlineData("{ \"UpdateStyle\": \"Sometimes\" }")]
    [InlineData("not json")]
    public void TextThatIsNotAnObjectOfTheRecordIsAnError(string json)
    {
        Assert.Throws<ArgumentException>(() => JsonUtility.FromJson<Record>(json));
    }

    /// <summary>
    /// Having no content is not an error: the result is null, and callers must check for it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    public void EmptyTextAndNullGiveNoRecord(string json)
    {
        Assert.Null(JsonUtility.FromJson<Record>(json));
    }

    [Fact]
    public void OverwriteChangesOnlyTheKeysGiven()
    {
        var record = new Record { CurrentVersion = "keep", ApkVersion = 1 };
        // Fills the given instance instead of creating one, so a field without a key keeps its
        // current value and not its initial one.
        JsonUtility.FromJsonOverwrite("""{ "ApkVersion": 9, "Unknown": 1 }""", record);
        Assert.Equal(("keep", 9), (record.CurrentVersion, record.ApkVersion));
    }
}
