using System.Text.Json;
using GamePlatform.Framework;

namespace Framework.Tests;

public sealed class UtilityTests
{
    [Theory]
    [InlineData(-5L, "-5 Bytes", "-5 Bytes")]
    [InlineData(0L, "0 Bytes", "0 Bytes")]
    [InlineData(512L, "512 Bytes", "512 Bytes")]
    [InlineData(1023L, "1023 Bytes", "1023 Bytes")]
    [InlineData(1024L, "1.00 KB", "1.00 KB")]
    [InlineData(1536L, "1.50 KB", "1.50 KB")]
    [InlineData(786_432L, "768.00 KB", "768.00 KB")]
    [InlineData(1L << 20, "1.00 MB", "1.00 MB")]
    [InlineData(3_145_728L, "3.00 MB", "3.00 MB")]
    [InlineData(1L << 30, "1.00 GB", "1.00 GB")]
    [InlineData(1L << 40, "1.00 TB", "1024.00 GB")]
    [InlineData(1L << 50, "1.00 PB", "1048576.00 GB")]
    [InlineData(1L << 60, "1.00 EB", "1073741824.00 GB")]
    [InlineData(long.MaxValue, "8.00 EB", "8589934592.00 GB")]
    public void Byte_size_texts(long bytes, string full, string shortText)
    {
        Assert.Equal(full, ByteSizeText.GetByteLengthString(bytes));
        Assert.Equal(shortText, ByteSizeText.GetShortByteLengthString(bytes));
    }

    public sealed class Record
    {
        public string? CurrentVersion;
        public int ApkVersion;
        public Kind Style;
        public string? Name { get; set; }
    }

    public enum Kind
    {
        None = 0,
        Force = 1,
        Optional = 2,
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  \n")]
    [InlineData("null")]
    public void Json_without_a_document_gives_no_record(string? text)
    {
        Assert.Null(JsonRecord.ToObject<Record>(text));
    }

    [Fact]
    public void Json_reads_fields_and_properties_by_name_and_ignores_extra_keys()
    {
        var record = JsonRecord.ToObject<Record>("{\"CurrentVersion\":\"v3\",\"ApkVersion\":7,\"Style\":2,\"Name\":\"n\",\"Extra\":[1]}")!;

        Assert.Equal("v3", record.CurrentVersion);
        Assert.Equal(7, record.ApkVersion);
        Assert.Equal(Kind.Optional, record.Style);
        Assert.Equal("n", record.Name);
        Assert.Equal((Kind)9, JsonRecord.ToObject<Record>("{\"Style\":9}")!.Style);
        Assert.Null(JsonRecord.ToObject<Record>("{}")!.CurrentVersion);
    }

    [Theory]
    [InlineData("{\"ApkVersion\":")]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("[1,2]")]
    [InlineData("{\"ApkVersion\":\"seven\"}")]
    [InlineData("{} trailing")]
    public void Json_that_is_no_valid_document_raises(string text)
    {
        Assert.ThrowsAny<JsonException>(() => JsonRecord.ToObject<Record>(text));
    }

    [Theory]
    [InlineData("Assets\\AssetRaw\\DLL\\GameLogic.dll.bytes", "Assets/AssetRaw/DLL/GameLogic.dll.bytes")]
    [InlineData("a/b", "a/b")]
    [InlineData("", "")]
    public void Paths_are_normalised_to_forward_slashes(string path, string expected)
    {
        Assert.Equal(expected, PathText.GetRegularPath(path));
    }

    [Fact]
    public void Combined_paths_use_forward_slashes_and_skip_empty_parts()
    {
        Assert.Equal("Assets/AssetRaw/DLL/GameLogic.dll.bytes", PathText.GetCombinePath("Assets", "", "AssetRaw/DLL", "GameLogic.dll.bytes"));
    }

    [Fact]
    public void Text_formatting_uses_the_invariant_culture()
    {
        Assert.Equal("1.5 of 1,234", TextFormat.Format("{0} of {1:N0}", 1.5, 1234));
        Assert.Equal("Found total 3 files that need download ！", TextFormat.Format("Found total {0} files that need download ！", 3));
    }
}
