using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace GamePlatform.Engine;

/// <summary>
/// One glyph texture for a Latin face and a CJK face. Each character is taken from the Latin face when it has
/// an image there (or is a space), else from the CJK face. Glyphs are rasterised one by one when a character
/// first appears and copied into free room of the texture, so a new character costs its own glyph only; the
/// texture grows (taller) when it is full.
/// <para>
/// Both faces are scaled to the same em, and a line's size and baseline come from the Latin face's metrics,
/// so glyphs from either face sit on one baseline at one size.
/// </para>
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    // Pixels per em at which glyphs are rasterised; text is drawn scaled from it.
    private const float BakeEm = 48f;
    private const int AtlasWidth = 1024;
    private const int InitialHeight = 512;
    private const int MaxHeight = 8192;
    private const int Gap = 1;

    private readonly Face[] _faces;
    private readonly Dictionary<int, Glyph> _glyphs = new();
    private readonly List<int> _pending = new();
    private byte[] _pixels; // gray and alpha per pixel, row by row
    private int _height;
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;
    private int _dirtyFrom = int.MaxValue;
    private int _dirtyTo = -1;
    private Texture2D _texture;
    private int _textureHeight;
    private bool _loaded;

    /// <summary>
    /// Reads both faces and rasterises printable ASCII. Needs no window (it may run while the window opens);
    /// the texture is made by the first <see cref="AddPending"/>.
    /// </summary>
    public FontAtlas(string latinPath, string cjkPath)
    {
        _faces = [new Face(File.ReadAllBytes(latinPath)), new Face(File.ReadAllBytes(cjkPath))];
        _height = InitialHeight;
        _pixels = new byte[AtlasWidth * _height * 2];
        for (var codepoint = 32; codepoint < 127; codepoint++)
        {
            Queue(codepoint);
        }
        Prebake([]);
    }

    /// <summary>
    /// Rasterises the characters of <paramref name="texts"/> (tags stripped) without touching the texture, like
    /// printable ASCII at creation: for texts known before the window is open. Not counted as a later batch.
    /// </summary>
    public void Prebake(IEnumerable<string> texts)
    {
        foreach (var text in texts)
        {
            Require(RichTextParser.StripTags(text));
        }
        RasterisePending();
        // The counters are about characters that appear later.
        BatchCount = 0;
        LongestBatch = TimeSpan.Zero;
        LaterBatches = TimeSpan.Zero;
    }

    /// <summary>Times new characters were rasterised into the texture after creation (one batch per frame at most).</summary>
    public int BatchCount { get; private set; }

    /// <summary>The longest time one batch of new characters took (printable ASCII at creation aside).</summary>
    public TimeSpan LongestBatch { get; private set; }

    /// <summary>The time all batches took together.</summary>
    public TimeSpan LaterBatches { get; private set; }

    /// <summary>Times the texture was made anew because it was full.</summary>
    public int GrowCount { get; private set; }

    public int CodepointCount => _glyphs.Count;

    public int TextureHeight => _height;

    /// <summary>Pixels per em for text of <paramref name="size"/>: the same for every face.</summary>
    public float EmFor(float size) => size / _faces[0].Metrics.HeightInEm;

    /// <summary>Distance from the top of a line of <paramref name="size"/> to its baseline.</summary>
    public float BaselineFor(float size) => size * _faces[0].Metrics.AscentInEm / _faces[0].Metrics.HeightInEm;

    /// <summary>Queues the characters of <paramref name="text"/> that have no glyph yet.</summary>
    public void Require(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            Queue(rune.Value == '\t' ? ' ' : rune.Value);
        }
    }

    /// <summary>Rasterises the queued characters into the texture. Call before anything of the frame is drawn.</summary>
    public void AddPending()
    {
        RasterisePending();
        SyncTexture();
    }

    private void RasterisePending()
    {
        if (_pending.Count == 0)
        {
            return;
        }
        var started = Stopwatch.GetTimestamp();
        var codepoints = CollectionsMarshal.AsSpan(_pending);
        var fallback = new List<int>();
        Rasterise(_faces[0], codepoints, fallback, isLast: false);
        if (fallback.Count > 0)
        {
            Rasterise(_faces[1], CollectionsMarshal.AsSpan(fallback), null, isLast: true);
        }
        _pending.Clear();
        BatchCount++;
        var spent = Stopwatch.GetElapsedTime(started);
        LaterBatches += spent;
        if (spent > LongestBatch)
        {
            LongestBatch = spent;
        }
    }

    public bool Contains(int codepoint) => _glyphs.ContainsKey(codepoint);

    public float Advance(int codepoint, float size)
    {
        var em = EmFor(size);
        return _glyphs.TryGetValue(codepoint, out var glyph) ? glyph.Advance * em : em * 0.5f;
    }

    /// <summary>Draws a character with its pen at <paramref name="x"/> on the line's <paramref name="baseline"/>.</summary>
    public void Draw(int codepoint, float x, float baseline, float em, Color color)
    {
        if (!_loaded || !_glyphs.TryGetValue(codepoint, out var glyph) || glyph.Source.Width == 0)
        {
            return;
        }
        var dest = new Rectangle(MathF.Round(x + (glyph.Left * em)), MathF.Round(baseline) + (glyph.Top * em), glyph.Source.Width * em / BakeEmOf(glyph), glyph.Source.Height * em / BakeEmOf(glyph));
        Raylib.DrawTexturePro(_texture, glyph.Source, dest, Vector2.Zero, 0, color);
    }

    private float BakeEmOf(in Glyph glyph) => _faces[glyph.FaceIndex].BakeEm;

    private void Queue(int codepoint)
    {
        if (codepoint >= 32 && !_glyphs.ContainsKey(codepoint) && !_pending.Contains(codepoint))
        {
            _pending.Add(codepoint);
        }
    }

    private void Rasterise(Face face, ReadOnlySpan<int> codepoints, List<int>? fallback, bool isLast)
    {
        var faceIndex = Array.IndexOf(_faces, face);
        GlyphInfo* infos;
        fixed (byte* data = face.Data)
        fixed (int* points = codepoints)
        {
            infos = Raylib.LoadFontData(data, face.Data.Length, face.BakeSize, points, codepoints.Length, FontType.Default);
        }
        if (infos == null)
        {
            throw new InvalidOperationException("a font could not be read");
        }
        var minRow = int.MaxValue;
        var maxRow = -1;
        try
        {
            for (var i = 0; i < codepoints.Length; i++)
            {
                var codepoint = codepoints[i];
                ref var info = ref infos[i];
                var hasImage = info.Image.Data != null && info.Image.Width > 0 && info.Image.Height > 0 && codepoint != ' ';
                if (!hasImage && codepoint != ' ' && !isLast)
                {
                    fallback!.Add(codepoint);
                    continue;
                }
                var advance = info.AdvanceX / face.BakeEm;
                if (!hasImage && advance == 0)
                {
                    // In no face: keep its room so the text around it does not close up.
                    advance = TextLayout.IsWide(codepoint) ? 1f : 0.5f;
                }
                var glyph = new Glyph { FaceIndex = faceIndex, Advance = advance };
                if (hasImage)
                {
                    var width = info.Image.Width;
                    var height = info.Image.Height;
                    var (x, y) = Place(width, height);
                    Copy((byte*)info.Image.Data, width, height, x, y);
                    minRow = Math.Min(minRow, y);
                    maxRow = Math.Max(maxRow, y + height);
                    glyph.Source = new Rectangle(x, y, width, height);
                    glyph.Left = info.OffsetX / face.BakeEm;
                    // The rasteriser measures from the top of its own line box; make it relative to the baseline.
                    glyph.Top = (info.OffsetY - (int)(face.Metrics.Ascender * face.Scale)) / face.BakeEm;
                }
                _glyphs[codepoint] = glyph;
            }
        }
        finally
        {
            Raylib.UnloadFontData(infos, codepoints.Length);
        }
        if (maxRow > minRow)
        {
            _dirtyFrom = Math.Min(_dirtyFrom, minRow);
            _dirtyTo = Math.Max(_dirtyTo, maxRow);
        }
    }

    // Shelf packing: glyphs left to right on a row as tall as its tallest glyph, a new row below when full.
    private (int X, int Y) Place(int width, int height)
    {
        if (_shelfX + width + Gap > AtlasWidth)
        {
            _shelfY += _shelfHeight + Gap;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        while (_shelfY + height + Gap > _height)
        {
            Grow();
        }
        var place = (_shelfX, _shelfY);
        _shelfX += width + Gap;
        _shelfHeight = Math.Max(_shelfHeight, height);
        return place;
    }

    private void Copy(byte* source, int width, int height, int x, int y)
    {
        for (var row = 0; row < height; row++)
        {
            var target = ((y + row) * AtlasWidth + x) * 2;
            for (var column = 0; column < width; column++)
            {
                _pixels[target++] = 255;
                _pixels[target++] = source[(row * width) + column];
            }
        }
    }

    // The texture follows the pixels: made anew when the pixels grew, else only the rows that changed are sent.
    private void SyncTexture()
    {
        if (!_loaded || _textureHeight != _height)
        {
            Unload();
            CreateTexture();
        }
        else if (_dirtyTo > _dirtyFrom)
        {
            var bytes = _pixels.AsSpan(_dirtyFrom * AtlasWidth * 2, (_dirtyTo - _dirtyFrom) * AtlasWidth * 2);
            Raylib.UpdateTextureRec(_texture, new Rectangle(0, _dirtyFrom, AtlasWidth, _dirtyTo - _dirtyFrom), bytes);
        }
        _dirtyFrom = int.MaxValue;
        _dirtyTo = -1;
    }

    private void Grow()
    {
        if (_height >= MaxHeight)
        {
            throw new InvalidOperationException("the glyph texture is full");
        }
        _height *= 2;
        var pixels = new byte[AtlasWidth * _height * 2];
        _pixels.CopyTo(pixels, 0);
        _pixels = pixels;
        GrowCount++;
    }

    private void CreateTexture()
    {
        fixed (byte* data = _pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = AtlasWidth,
                Height = _height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedGrayAlpha,
            };
            _texture = Raylib.LoadTextureFromImage(image);
        }
        if (_texture.Id == 0)
        {
            throw new InvalidOperationException("the glyph texture could not be made");
        }
        _loaded = true;
        _textureHeight = _height;
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
    }

    private void Unload()
    {
        if (_loaded)
        {
            Raylib.UnloadTexture(_texture);
            _loaded = false;
        }
    }

    public void Dispose() => Unload();

    private struct Glyph
    {
        public int FaceIndex;
        public Rectangle Source; // in the texture; empty for a glyph without an image
        public float Left;       // from the pen to the image, in em
        public float Top;        // from the baseline to the image's top, in em (negative above)
        public float Advance;    // in em
    }

    private sealed class Face
    {
        public Face(byte[] data)
        {
            Data = data;
            Metrics = FontMetrics.Read(data);
            // The rasteriser takes a whole pixel height for ascender to descender; pick the one nearest the em wanted.
            BakeSize = (int)MathF.Round(FontAtlas.BakeEm * Metrics.HeightInEm);
            Scale = BakeSize / (float)(Metrics.Ascender - Metrics.Descender);
            BakeEm = Scale * Metrics.UnitsPerEm;
        }

        public byte[] Data { get; }

        public FontMetrics Metrics { get; }

        public int BakeSize { get; }

        /// <summary>Pixels per font unit at the bake size.</summary>
        public float Scale { get; }

        /// <summary>Pixels per em at the bake size.</summary>
        public float BakeEm { get; }
    }
}
