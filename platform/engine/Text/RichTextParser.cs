/*
 * Turns tagged text into runs of one colour each in a single left-to-right scan. Parse gathers
 * characters in a buffer, and each accepted tag flushes that buffer before the colour changes; a
 * stack holds the outer colours to return to. StripTags reuses Parse, so it removes exactly the
 * tags that Parse accepts.
 */
using System.Text;

namespace GamePlatform.Engine;

/// <summary>
/// Reads colour tags: <c>&lt;color=#RRGGBB&gt;</c> (or #RRGGBBAA) opens a colour, <c>&lt;/color&gt;</c> closes the
/// innermost one; tags nest. Anything else, a malformed tag or a closing tag without an opening one included,
/// is shown as written.
/// </summary>
public static class RichTextParser
{
    private const string CloseTag = "</color>";
    private const string OpenPrefix = "<color=";

    public static IReadOnlyList<TextRun> Parse(string text, Rgba baseColor)
    {
        var runs = new List<TextRun>();
        var colors = new Stack<Rgba>();
        var current = new StringBuilder();
        var color = baseColor;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                if (TryOpen(text, i, out var opened, out var length))
                {
                    // The flush must precede the colour change, or text before the tag would take
                    // the new colour. "a<color=#FF0000>b</color>c" gives a in the base colour, b
                    // in red and c in the base colour again.
                    Flush(runs, current, color);
                    colors.Push(color);
                    color = opened;
                    i += length;
                    continue;
                }
                if (colors.Count > 0 && string.CompareOrdinal(text, i, CloseTag, 0, CloseTag.Length) == 0)
                {
                    Flush(runs, current, color);
                    color = colors.Pop();
                    i += CloseTag.Length;
                    continue;
                }
            }
            // A '<' that starts no accepted tag is added as plain text, and the scan resumes at
            // the very next character.
            current.Append(text[i]);
            i++;
        }
        Flush(runs, current, color);
        return runs;
    }

    public static string StripTags(string text)
    {
        // The colour passed is irrelevant, as only the text of the runs is read. Empty text gives
        // no runs and ends as an empty string below.
        var runs = Parse(text, Rgba.White);
        if (runs.Count == 1)
        {
            return runs[0].Text;
        }
        var sb = new StringBuilder(text.Length);
        foreach (var run in runs)
        {
            sb.Append(run.Text);
        }
        return sb.ToString();
    }

    private static bool TryOpen(string text, int start, out Rgba color, out int length)
    {
        color = default;
        length = 0;
        if (string.CompareOrdinal(text, start, OpenPrefix, 0, OpenPrefix.Length) != 0)
        {
            return false;
        }
        var close = text.IndexOf('>', start + OpenPrefix.Length);
        if (close < 0)
        {
            return false;
        }
        // Quotes around the value are dropped, so "#FF0000" in single or double quotes reads like
        // the bare form.
        var value = text.Substring(start + OpenPrefix.Length, close - start - OpenPrefix.Length).Trim('"', '\'');
        if (!value.StartsWith('#') || !Rgba.TryParseHex(value, out color))
        {
            return false;
        }
        // Counts the whole tag including '>', so Parse lands just after it: 15 for
        // <color=#FF0000>.
        length = close - start + 1;
        return true;
    }

    private static void Flush(List<TextRun> runs, StringBuilder current, Rgba color)
    {
        // Adjacent tags, or a tag at the very start or end, leave nothing buffered and so add no
        // empty run.
        if (current.Length == 0)
        {
            return;
        }
        runs.Add(new TextRun(current.ToString(), color));
        current.Clear();
    }
}
