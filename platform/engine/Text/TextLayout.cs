namespace GamePlatform.Engine;

/// <summary>
/// Breaks text into lines: at line breaks, and, when a width is given, before a word that would pass it
/// (between any two Chinese or Japanese characters, after spaces); a word wider than the whole width is
/// broken between characters. The advance of each character comes from the caller's font.
/// </summary>
public static class TextLayout
{
    public static List<LaidLine> Build(IReadOnlyList<TextRun> runs, float maxWidth, Func<int, float> advance)
    {
        var chars = new List<(int Codepoint, Rgba Color)>();
        foreach (var run in runs)
        {
            foreach (var rune in run.Text.EnumerateRunes())
            {
                if (rune.Value == '\r')
                {
                    continue;
                }
                chars.Add((rune.Value == '\t' ? ' ' : rune.Value, run.Color));
            }
        }
        var wrap = maxWidth > 0 && !float.IsInfinity(maxWidth);
        var lines = new List<LaidLine>();
        var line = new LaidLine();
        var x = 0f;
        var lastBreak = -1; // index in line.Glyphs after which the line may break
        var lineFromWrap = false;
        foreach (var (codepoint, color) in chars)
        {
            if (codepoint == '\n')
            {
                Close(line, lines);
                line = new LaidLine();
                x = 0f;
                lastBreak = -1;
                lineFromWrap = false;
                continue;
            }
            var width = advance(codepoint);
            if (wrap && codepoint != ' ' && x + width > maxWidth && line.Glyphs.Count > 0)
            {
                var breakAt = IsWide(codepoint) ? line.Glyphs.Count - 1 : lastBreak;
                if (breakAt < 0)
                {
                    breakAt = line.Glyphs.Count - 1; // a word wider than the line: break inside it
                }
                var carried = line.Glyphs.Skip(breakAt + 1).ToList();
                line.Glyphs.RemoveRange(breakAt + 1, line.Glyphs.Count - breakAt - 1);
                while (line.Glyphs.Count > 0 && line.Glyphs[^1].Codepoint == ' ')
                {
                    line.Glyphs.RemoveAt(line.Glyphs.Count - 1);
                }
                Close(line, lines);
                line = new LaidLine();
                x = 0f;
                lastBreak = -1;
                lineFromWrap = true;
                foreach (var glyph in carried)
                {
                    if (line.Glyphs.Count == 0 && glyph.Codepoint == ' ')
                    {
                        continue;
                    }
                    line.Glyphs.Add(glyph with { X = x });
                    x += glyph.Advance;
                    if (glyph.Codepoint == ' ' || IsWide(glyph.Codepoint))
                    {
                        lastBreak = line.Glyphs.Count - 1;
                    }
                }
            }
            if (wrap && codepoint == ' ' && line.Glyphs.Count == 0 && lineFromWrap)
            {
                continue; // no leading space on a wrapped line
            }
            line.Glyphs.Add(new LaidGlyph(codepoint, color, x, width));
            x += width;
            if (codepoint == ' ' || IsWide(codepoint))
            {
                lastBreak = line.Glyphs.Count - 1;
            }
        }
        Close(line, lines);
        return lines;
    }

    private static void Close(LaidLine line, List<LaidLine> lines)
    {
        var width = 0f;
        for (var i = line.Glyphs.Count - 1; i >= 0; i--)
        {
            if (line.Glyphs[i].Codepoint != ' ')
            {
                width = line.Glyphs[i].X + line.Glyphs[i].Advance;
                break;
            }
        }
        line.Width = width;
        lines.Add(line);
    }

    /// <summary>Characters between which a line may break without a space (CJK scripts and full-width forms).</summary>
    public static bool IsWide(int codepoint)
        => codepoint is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    /// <summary>The distinct codepoints of <paramref name="text"/> that are drawn (no line breaks).</summary>
    public static void CollectCodepoints(string text, ISet<int> into)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value is not '\n' and not '\r')
            {
                into.Add(rune.Value == '\t' ? ' ' : rune.Value);
            }
        }
    }
}
