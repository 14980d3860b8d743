using System.Numerics;
using Raylib_cs;

namespace GamePlatform.Engine;

/// <summary>
/// Two faces baked with the same codepoints: a Latin face and a CJK face. Each character is drawn with the
/// Latin face when its glyph there has an image (or it is a space), else with the CJK face. New characters
/// are added by baking both faces again.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private const int BakeSize = 48;
    private const string InitialCharacters =
        "，。！？：；、…（）【】《》“”‘’·—～￥％" +
        "正在载入检查更新下载资源版本网络失败重试确定取消完成初始化请稍候进度文件大小速度";

    private readonly byte[] _latinData;
    private readonly byte[] _cjkData;
    private readonly HashSet<int> _baked = new();
    private readonly Dictionary<int, (bool Latin, int Index)> _lookup = new();
    private Font _latin;
    private Font _cjk;
    private bool _loaded;

    public FontAtlas(string latinPath, string cjkPath)
    {
        _latinData = File.ReadAllBytes(latinPath);
        _cjkData = File.ReadAllBytes(cjkPath);
        for (var c = 32; c < 127; c++)
        {
            _baked.Add(c);
        }
        TextLayout.CollectCodepoints(InitialCharacters, _baked);
        Bake();
    }

    /// <summary>Times the faces were baked (the first bake included).</summary>
    public int BakeCount { get; private set; }

    public int CodepointCount => _baked.Count;

    /// <summary>Bakes again when <paramref name="codepoints"/> holds characters not baked yet.</summary>
    public void Ensure(HashSet<int> codepoints)
    {
        var added = false;
        foreach (var codepoint in codepoints)
        {
            if (codepoint >= 32 && _baked.Add(codepoint))
            {
                added = true;
            }
        }
        if (added)
        {
            Bake();
        }
    }

    public float Advance(int codepoint, float size)
    {
        if (!_lookup.TryGetValue(codepoint, out var entry))
        {
            return size * 0.5f;
        }
        var font = entry.Latin ? _latin : _cjk;
        var glyph = font.Glyphs[entry.Index];
        var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[entry.Index].Width;
        return advance * size / font.BaseSize;
    }

    public void Draw(int codepoint, Vector2 position, float size, Color color)
    {
        if (codepoint == ' ' || !_lookup.TryGetValue(codepoint, out var entry))
        {
            return;
        }
        Raylib.DrawTextCodepoint(entry.Latin ? _latin : _cjk, codepoint, position, size, color);
    }

    private void Bake()
    {
        Unload();
        var codepoints = _baked.OrderBy(c => c).ToArray();
        _latin = Raylib.LoadFontFromMemory(".ttf", _latinData, BakeSize, codepoints, codepoints.Length);
        _cjk = Raylib.LoadFontFromMemory(".ttf", _cjkData, BakeSize, codepoints, codepoints.Length);
        _loaded = true;
        if (_latin.GlyphCount == 0 || _cjk.GlyphCount == 0)
        {
            throw new InvalidOperationException("a font could not be loaded");
        }
        Raylib.SetTextureFilter(_latin.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(_cjk.Texture, TextureFilter.Bilinear);
        _lookup.Clear();
        foreach (var codepoint in codepoints)
        {
            var latinIndex = Raylib.GetGlyphIndex(_latin, codepoint);
            var latinGlyph = _latin.Glyphs[latinIndex];
            if (latinGlyph.Value == codepoint && (latinGlyph.Image.Width > 0 || codepoint == ' '))
            {
                _lookup[codepoint] = (true, latinIndex);
                continue;
            }
            var cjkIndex = Raylib.GetGlyphIndex(_cjk, codepoint);
            if (_cjk.Glyphs[cjkIndex].Value == codepoint)
            {
                _lookup[codepoint] = (false, cjkIndex);
            }
        }
        BakeCount++;
    }

    private void Unload()
    {
        if (!_loaded)
        {
            return;
        }
        Raylib.UnloadFont(_latin);
        Raylib.UnloadFont(_cjk);
        _loaded = false;
    }

    public void Dispose() => Unload();
}
