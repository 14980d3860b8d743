using System.Text;

namespace GamePlatform.Engine;

/// <summary>A resource whose whole content is one text (also readable as bytes, e.g. a module image).</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(string name, byte[] bytes)
        : base(name)
    {
        _bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
    }

    public TextAsset(string name, string text)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(text);
        _text = text;
        _bytes = new UTF8Encoding(false).GetBytes(text);
    }

    /// <summary>The content as UTF-8 text (a byte-order mark is dropped).</summary>
    public string Text => _text ??= Decode(_bytes);

    /// <summary>The content as it is stored. Do not change the array.</summary>
    public byte[] Bytes => _bytes;

    public long Length => _bytes.LongLength;

    private static string Decode(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF)
        {
            span = span[3..];
        }
        return Encoding.UTF8.GetString(span);
    }
}
