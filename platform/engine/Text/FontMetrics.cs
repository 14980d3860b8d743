using System.Buffers.Binary;

namespace GamePlatform.Engine;

/// <summary>
/// The vertical metrics of a TrueType or OpenType face, read from its <c>head</c> and <c>hhea</c> tables: the
/// units per em and the ascender and descender the rasteriser scales by.
/// </summary>
public readonly record struct FontMetrics(int UnitsPerEm, int Ascender, int Descender)
{
    /// <summary>Ascender minus descender, in em: the height the rasteriser maps a pixel size onto.</summary>
    public float HeightInEm => (Ascender - Descender) / (float)UnitsPerEm;

    public float AscentInEm => Ascender / (float)UnitsPerEm;

    public static FontMetrics Read(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12)
        {
            throw new InvalidDataException("the font file is too short");
        }
        var version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not 0x00010000 and not 0x4F54544F and not 0x74727565) // 1.0, 'OTTO', 'true'
        {
            throw new InvalidDataException("not a single TrueType or OpenType face");
        }
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        var head = -1;
        var hhea = -1;
        for (var i = 0; i < tables; i++)
        {
            var entry = 12 + (i * 16);
            if (entry + 16 > font.Length)
            {
                throw new InvalidDataException("the font's table directory is cut short");
            }
            var tag = BinaryPrimitives.ReadUInt32BigEndian(font[entry..]);
            var offset = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(font[(entry + 8)..]));
            if (tag == 0x68656164)
            {
                head = offset;
            }
            else if (tag == 0x68686561)
            {
                hhea = offset;
            }
        }
        if (head < 0 || hhea < 0 || head > font.Length - 20 || hhea > font.Length - 8)
        {
            throw new InvalidDataException("the font lacks a readable head or hhea table");
        }
        var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(font[(head + 18)..]);
        var ascender = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 4)..]);
        var descender = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 6)..]);
        if (unitsPerEm == 0 || ascender <= descender)
        {
            throw new InvalidDataException("the font's metrics are out of range");
        }
        return new FontMetrics(unitsPerEm, ascender, descender);
    }
}
