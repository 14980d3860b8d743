namespace GamePlatform.Engine;

/// <summary>One line of laid-out text.</summary>
public sealed class LaidLine
{
    public List<LaidGlyph> Glyphs { get; } = new();

    /// <summary>Width of the line without trailing spaces.</summary>
    public float Width { get; internal set; }

    public string Text => string.Concat(Glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint)));
}
