/*
 * Draws a list of scene objects in two passes over the same order. The first finds texts whose
 * layout is out of date, has their glyphs rasterised and stores a new layout on each widget; the
 * second draws every enabled, living component, so later objects cover earlier ones. Layouts live
 * in TextWidget.DrawCache and images in a dictionary by name, so an unchanged frame redoes
 * neither. Raylib's window must be open for Draw and still open for Dispose.
 */
using System.Numerics;
using Raylib_cs;

namespace GamePlatform.Engine;

/// <summary>Draws the widgets of the scene in draw order with Raylib.</summary>
internal sealed class SceneDrawer : IDisposable
{
    private readonly FontAtlas _fonts;
    private readonly BuiltinResources _resources;
    /// <summary>
    /// A null value marks a name that could not be found or loaded, so the search and its warning
    /// happen once per name and not on every frame.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    /// <summary>
    /// Work list of a single Draw call, kept as a field so that its storage is reused from frame to
    /// frame.
    /// </summary>
    private readonly List<(TextWidget Text, IReadOnlyList<TextRun> Runs, float Width)> _stale = new();

    public SceneDrawer(FontAtlas fonts, BuiltinResources resources)
    {
        _fonts = fonts;
        _resources = resources;
    }

    public void Draw(List<SceneObject> drawOrder)
    {
        // Every character about to be shown must be in the glyph texture before anything is drawn, since the
        // texture may be made anew when it grows. Texts keep their layout until they change.
        _stale.Clear();
        foreach (var node in drawOrder)
        {
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is TextWidget { Enabled: true, IsDestroyed: false } text && NeedsLayout(text, node.ScreenRect))
                {
                    var runs = text.GetRuns();
                    foreach (var run in runs)
                    {
                        _fonts.Require(run.Text);
                    }
                    _stale.Add((text, runs, node.ScreenRect.Width));
                }
            }
        }
        // Must come after every Require and before any Build: Advance answers half an em for a
        // character without a glyph, and that wrong width would stay in the kept layout.
        _fonts.AddPending();
        foreach (var (text, runs, width) in _stale)
        {
            var size = text.FontSize;
            var wrapWidth = text.Wrap ? width : float.PositiveInfinity;
            var lines = TextLayout.Build(runs, wrapWidth, cp => _fonts.Advance(cp, size));
            // Revision and width are the key NeedsLayout compares on later frames. The width is
            // the rectangle's even for a text that does not wrap.
            text.DrawCache = new LaidText(text.Revision, width, lines);
        }
        _stale.Clear();

        foreach (var node in drawOrder)
        {
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (!component.Enabled || component.IsDestroyed)
                {
                    continue;
                }
                switch (component)
                {
                    case ImageWidget image:
                        DrawImage(image, node.ScreenRect);
                        break;
                    case ButtonWidget button:
                        DrawBox(node.ScreenRect, button.Roundness, button.CurrentColor);
                        break;
                    case ScrollbarWidget bar:
                        DrawBox(node.ScreenRect, bar.Roundness, bar.BackgroundColor);
                        if (bar.Size > 0)
                        {
                            DrawBox(bar.HandleRect(node.ScreenRect), bar.Roundness, bar.HandleColor);
                        }
                        break;
                    case TextWidget text:
                        DrawText(text, node.ScreenRect);
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Skips the same empty or sizeless texts as DrawText, so a layout left from earlier content is
    /// neither renewed nor shown. Alignment and line spacing are not compared because DrawText
    /// applies them afresh each frame.
    /// </summary>
    private static bool NeedsLayout(TextWidget text, RectF rect)
    {
        if (text.Text.Length == 0 || text.FontSize <= 0)
        {
            return false;
        }
        // The width matters only when the text wraps.
        return text.DrawCache is not LaidText laid || laid.Revision != text.Revision || (text.Wrap && laid.Width != rect.Width);
    }

    /// <summary>
    /// The image's colour tints the texture, and roundness then has no effect. Without a usable
    /// texture the same colour fills a plain box.
    /// </summary>
    private void DrawImage(ImageWidget image, RectF rect)
    {
        if (image.Texture is { Length: > 0 } name && LoadTexture(name) is { } texture)
        {
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), ToRectangle(rect), Vector2.Zero, 0, ToColor(image.Color));
            return;
        }
        DrawBox(rect, image.Roundness, image.Color);
    }

    private Texture2D? LoadTexture(string name)
    {
        if (_textures.TryGetValue(name, out var cached))
        {
            return cached;
        }
        Texture2D? texture = null;
        var path = _resources.GetFilePath(name);
        if (path is null)
        {
            ConsoleLog.LogWarning("image not found among the built-in resources: " + name);
        }
        else
        {
            var loaded = Raylib.LoadTexture(path);
            if (loaded.Id != 0)
            {
                Raylib.SetTextureFilter(loaded, TextureFilter.Bilinear);
                texture = loaded;
            }
            else
            {
                ConsoleLog.LogWarning("image could not be loaded: " + name);
            }
        }
        _textures[name] = texture;
        return texture;
    }

    private static void DrawBox(RectF rect, float roundness, Rgba color)
    {
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }
        if (roundness > 0)
        {
            Raylib.DrawRectangleRounded(ToRectangle(rect), Math.Clamp(roundness, 0f, 1f), 12, ToColor(color));
        }
        else
        {
            Raylib.DrawRectangleRec(ToRectangle(rect), ToColor(color));
        }
    }

    private void DrawText(TextWidget text, RectF rect)
    {
        if (text.Text.Length == 0 || text.FontSize <= 0 || text.DrawCache is not LaidText laid)
        {
            return;
        }
        var size = text.FontSize;
        var em = _fonts.EmFor(size);
        var lines = laid.Lines;
        var lineHeight = size * text.LineSpacing;
        // The last line counts with its bare size, without spacing: three lines at size 20 and
        // spacing 1.2 take 2 * 24 + 20 = 68 pixels.
        var blockHeight = (lines.Count - 1) * lineHeight + size;
        // The enum's number is read as row * 3 + column, so 5 gives row 1 and column 2: centred
        // vertically, aligned right. Renumbering TextAlignment would move texts.
        var alignment = (int)text.Alignment;
        var vertical = alignment / 3;
        var horizontal = alignment % 3;
        var y = vertical switch
        {
            0 => rect.Y,
            1 => rect.Y + ((rect.Height - blockHeight) / 2f),
            _ => rect.Bottom - blockHeight,
        };
        var baselineOffset = _fonts.BaselineFor(size);
        foreach (var line in lines)
        {
            var x = horizontal switch
            {
                0 => rect.X,
                1 => rect.X + ((rect.Width - line.Width) / 2f),
                _ => rect.Right - line.Width,
            };
            foreach (var glyph in line.Glyphs)
            {
                // Glyph positions are relative to the line's start, so alignment only shifts x.
                // The colour comes from the laid-out glyph, which is why a new text colour needs a
                // new layout.
                _fonts.Draw(glyph.Codepoint, x + glyph.X, y + baselineOffset, em, ToColor(glyph.Color));
            }
            y += lineHeight;
        }
    }

    private static Rectangle ToRectangle(RectF rect) => new(rect.X, rect.Y, rect.Width, rect.Height);

    internal static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    private sealed record LaidText(int Revision, float Width, List<LaidLine> Lines);

    /// <summary>
    /// Frees only the textures loaded here; the font atlas is left to its owner. Clearing the
    /// dictionary keeps a second call from unloading a texture twice.
    /// </summary>
    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            if (texture is { } t)
            {
                Raylib.UnloadTexture(t);
            }
        }
        _textures.Clear();
    }
}
