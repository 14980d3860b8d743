using System.Text;

namespace GamePlatform.Assets;

/// <summary>A loaded asset: its bytes, and the same bytes read as UTF-8 text (a leading byte-order mark dropped).</summary>
public sealed class ContentAsset
{
    private string? _text;

    public ContentAsset(string address, string kind, byte[] bytes)
    {
        Address = address;
        Kind = kind;
        Bytes = bytes;
    }

    /// <summary>The asset's name, which is its address (a logic module's is its file name, "GameLogic.dll").</summary>
    public string Name => Address;

    public string Address { get; }

    public string Kind { get; }

    public byte[] Bytes { get; }

    public string Text => _text ??= DecodeText(Bytes);

    public override string ToString() => $"{Address} ({Bytes.Length} bytes)";

    private static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble))
        {
            span = span[3..];
        }

        return Encoding.UTF8.GetString(span);
    }
}
