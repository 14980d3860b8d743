/*
 * Checks how rich text is broken into lines and where its glyphs are placed. Each case parses the
 * markup, lays it out with a fixed character width and compares the resulting lines.
 */
using GamePlatform.Engine;

namespace Engine.Tests;

public sealed class TextLayoutTests
{
    // Every character is 10 pixels wide: widths in the cases are easy to read.
    private static string Lines(string text, float width)
    {
        var lines = TextLayout.Build(RichTextParser.Parse(text, Rgba.White), width, _ => 10f);
        return string.Join("|", lines.Select(l => l.Text));
    }

    /// <summary>
    /// Width 0 means no wrapping. The limit is inclusive: "one two" takes 70, so it fits at 70 but
    /// not at 60, and the space at a break is dropped. A word longer than the line is cut, while
    /// Chinese text may break between characters, also before a Latin word: "下载文件a.zip" at 50 gives
    /// 40 and 50.
    /// </summary>
    [Theory]
    [InlineData("one two three", 0, "one two three")]
    [InlineData("one two three", 80, "one two|three")]
    [InlineData("one two three", 70, "one two|three")]
    [InlineData("one two three", 60, "one|two|three")]
    [InlineData("abcdefghij", 40, "abcd|efgh|ij")]
    [InlineData("正在检查资源更新", 30, "正在检|查资源|更新")]
    [InlineData("下载 file.zip 完成", 90, "下载|file.zip|完成")]
    [InlineData("下载文件a.zip", 50, "下载文件|a.zip")]
    [InlineData("line1\nline2", 0, "line1|line2")]
    [InlineData("a\n\nb", 0, "a||b")]
    [InlineData("<color=#FF0000>red words</color> here", 90, "red words|here")]
    public void BreaksAtLineBreaksAndWrapsInsideTheWidth(string text, float width, string expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Fact]
    public void WrappedRunsKeepTheirColours()
    {
        var lines = TextLayout.Build(RichTextParser.Parse("ab<color=#FF0000>cd</color>ef", Rgba.White), 40, _ => 10f);
        Assert.Equal(2, lines.Count);
        Assert.Equal([Rgba.White, Rgba.White, Rgba.Red, Rgba.Red], lines[0].Glyphs.Select(g => g.Color));
        Assert.Equal(40, lines[0].Width);
        // Positions restart on each line: "ef" sits at 0 and 10, not at 40 and 50.
        Assert.Equal([0f, 10f], lines[1].Glyphs.Select(g => g.X));
    }
}
