/*
 * Decodes a PNG file into a flat byte array so that tests can count pixels by colour. Load checks
 * the signature, walks the chunks to take the size from IHDR and gather the IDAT data, inflates
 * that as one stream and undoes the row filters from top to bottom. The indexer and Count then
 * read the finished array, which no longer changes.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tests.Fixtures;

/// <summary>Reads 8-bit RGB and RGBA PNG files (what the window host writes) into pixels.</summary>
internal sealed class PngImage
{
    private readonly byte[] _pixels;
    private readonly int _channels;

    private PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        _channels = channels;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Rows lie end to end without padding; with RGBA data the fourth byte is skipped, so
            // alpha plays no part in a match.
            var i = ((y * Width) + x) * _channels;
            return (_pixels[i], _pixels[i + 1], _pixels[i + 2]);
        }
    }

    /// <summary>The pixels of a rectangle that satisfy <paramref name="match"/>.</summary>
    public int Count(int x0, int y0, int width, int height, Func<(byte R, byte G, byte B), bool> match)
    {
        var count = 0;
        // The rectangle is clipped to the image, so one partly outside counts its visible part and
        // one wholly outside gives 0.
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y0 + height); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x0 + width); x++)
            {
                if (match(this[x, y]))
                {
                    count++;
                }
            }
        }
        return count;
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature))
        {
            throw new InvalidDataException("not a PNG file");
        }
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        var pos = 8;
        while (pos + 8 <= data.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    // Body bytes 8, 9 and 12 of IHDR are bit depth, colour type and interlace
                    // method; the unfiltering below relies on one byte per channel and plain row
                    // order.
                    if (body[8] != 8 || body[12] != 0)
                    {
                        throw new InvalidDataException("only 8-bit, non-interlaced PNG files are read");
                    }
                    channels = body[9] switch
                    {
                        2 => 3,
                        6 => 4,
                        _ => throw new InvalidDataException("only RGB and RGBA PNG files are read"),
                    };
                    break;
                case "IDAT":
                    // The compressed stream may be split over several IDAT chunks at any byte, so
                    // they are joined before inflating.
                    idat.Write(body);
                    break;
            }
            // A chunk has 12 bytes besides its body: length, type and checksum, 4 each.
            pos += 12 + length;
        }

        idat.Position = 0;
        using var inflate = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row is preceded by its filter byte: 2 RGB pixels give a stride of 6 and 7 raw bytes
        // a row.
        var raw = new byte[(stride + 1) * height];
        inflate.ReadExactly(raw);
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var line = raw.AsSpan((y * (stride + 1)) + 1, stride);
            var output = pixels.AsSpan(y * stride, stride);
            // Filters refer to the row above in its decoded form, hence the top-down order; the
            // first row sees zeros.
            var previous = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                var a = i >= channels ? output[i - channels] : 0;
                var b = previous[i];
                var c = i >= channels ? previous[i - channels] : 0;
                // Sums are made as int and cut to a byte here, so 200 + 100 becomes 44, as PNG's
                // modulo-256 arithmetic requires. The average filter needs the full sum before
                // halving.
                output[i] = (byte)(filter switch
                {
                    0 => line[i],
                    1 => line[i] + a,
                    2 => line[i] + b,
                    3 => line[i] + ((a + b) / 2),
                    4 => line[i] + Paeth(a, b, c),
                    _ => throw new InvalidDataException("unknown PNG filter " + filter),
                });
            }
        }
        return new PngImage(width, height, channels, pixels);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 15 the estimate is 15, so c is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
