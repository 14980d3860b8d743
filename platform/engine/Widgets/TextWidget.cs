namespace GamePlatform.Engine;

/// <summary>
/// A text in its rectangle: line breaks, rich-text colour tags <c>&lt;color=#RRGGBB&gt;…&lt;/color&gt;</c>,
/// size, colour, alignment, wrapping.
/// </summary>
public sealed class TextWidget : Widget
{
    private string _text = string.Empty;
    private float _fontSize = 24f;
    private Rgba _color = Rgba.White;
    private bool _wrap = true;
    private bool _richText = true;

    public TextWidget()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(_text, value, StringComparison.Ordinal))
            {
                _text = value;
                Revision++;
            }
        }
    }

    /// <summary>Height of a line's glyphs in pixels.</summary>
    public float FontSize { get => _fontSize; set => Set(ref _fontSize, value); }

    public Rgba Color { get => _color; set => Set(ref _color, value); }

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>Break lines that are wider than the rectangle.</summary>
    public bool Wrap { get => _wrap; set => Set(ref _wrap, value); }

    /// <summary>Read colour tags; when false the text is shown as written.</summary>
    public bool RichText { get => _richText; set => Set(ref _richText, value); }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>The text as coloured runs (tags read when <see cref="RichText"/> is set).</summary>
    public IReadOnlyList<TextRun> GetRuns() => RichText ? RichTextParser.Parse(_text, Color) : [new TextRun(_text, Color)];

    /// <summary>The characters a person sees, tags removed.</summary>
    public string PlainText => RichText ? RichTextParser.StripTags(_text) : _text;

    /// <summary>Grows whenever something that changes the laid-out glyphs changes, so a drawer can keep its layout.</summary>
    internal int Revision { get; private set; }

    /// <summary>The window's layout of this text, kept between frames.</summary>
    internal object? DrawCache { get; set; }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Revision++;
        }
    }
}
