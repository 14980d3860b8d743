namespace GamePlatform.Engine;

/// <summary>
/// A text in its rectangle: line breaks, rich-text colour tags <c>&lt;color=#RRGGBB&gt;…&lt;/color&gt;</c>,
/// size, colour, alignment, wrapping.
/// </summary>
public sealed class TextWidget : Widget
{
    private string _text = string.Empty;

    public TextWidget()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>Height of a line's glyphs in pixels.</summary>
    public float FontSize { get; set; } = 24f;

    public Rgba Color { get; set; } = Rgba.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>Break lines that are wider than the rectangle.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Read colour tags; when false the text is shown as written.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>The text as coloured runs (tags read when <see cref="RichText"/> is set).</summary>
    public IReadOnlyList<TextRun> GetRuns() => RichText ? RichTextParser.Parse(_text, Color) : [new TextRun(_text, Color)];

    /// <summary>The characters a person sees, tags removed.</summary>
    public string PlainText => RichText ? RichTextParser.StripTags(_text) : _text;
}
