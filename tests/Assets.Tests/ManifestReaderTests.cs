/*
 * Takes a small valid manifest, removes one required key at a time and checks that the reader
 * refuses the rest and names the missing key.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace GamePlatform.Assets.Tests;

/// <summary>The manifest reader's checks that every entry carries what the asset manager relies on.</summary>
public sealed class ManifestReaderTests
{
    /// <summary>
    /// Has the form of a SHA-256 in hex, 64 digits, so the format of the hash gives no cause for
    /// refusal.
    /// </summary>
    private const string Hash = "3396c2a3ad1d4c6bd0f4d0e5f6a7b8c9d0e1f2a3b4c5d6e7f8a9b0c1d2e31663";

    private static readonly string Whole =
        "{\"format\":1,\"package\":\"P\",\"version\":\"v1\"," +
        "\"files\":[{\"name\":\"a.json\",\"size\":7,\"hash\":\"" + Hash + "\"}]," +
        "\"assets\":[{\"address\":\"A.json\",\"kind\":\"text\",\"tags\":[\"PRELOAD\"],\"file\":\"a.json\"}]}";

    [Theory]
    [InlineData("format")]
    [InlineData("package")]
    [InlineData("version")]
    [InlineData("files")]
    [InlineData("assets")]
    [InlineData("files/name")]
    [InlineData("files/size")]
    [InlineData("files/hash")]
    [InlineData("assets/address")]
    [InlineData("assets/kind")]
    [InlineData("assets/file")]
    public void A_manifest_lacking_a_required_key_is_refused_and_says_what_is_missing(string key)
    {
        // Reads the intact text first, so a later refusal can only come from the removed key.
        Assert.Equal("P", ManifestCodec.Read(Encoding.UTF8.GetBytes(Whole)).Package);
        var manifest = JsonNode.Parse(Whole)!.AsObject();
        var parts = key.Split('/');
        // A path such as "files/size" leads to the first entry of files, while a plain key such as
        // "format" is removed from the root.
        var holder = parts.Length == 1 ? manifest : manifest[parts[0]]![0]!.AsObject();
        // Remove returns false for an absent key, so a misspelt row fails here.
        Assert.True(holder.Remove(parts[^1]));

        var error = Assert.Throws<ContentFormatException>(() => ManifestCodec.Read(Encoding.UTF8.GetBytes(manifest.ToJsonString())));

        Assert.Contains("lacks", error.Message, StringComparison.Ordinal);
        Assert.Contains(parts[^1], error.Message, StringComparison.Ordinal);
    }
}
