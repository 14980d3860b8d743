using System.Text.Json;

namespace GameMain;

// The button-style table: style name -> button -> alignment, visibility, caption.
public partial class LoadStyle
{
    public enum StyleEnum
    {
        Style_Default = 0,
        Style_QuitApp = 1,
        Style_RestartApp = 2,
        Style_Retry = 3,
        Style_StartUpdate_Notice = 4,
        Style_DownLoadApk = 5,
        Style_Clear = 6,
        Style_DownZip = 7,
    }

    public enum BtnEnum
    {
        BtnOK = 0,
        BtnIgnore = 1,
        BtnOther = 2,
    }

    private enum Alignment
    {
        Left = 0,
        Middle = 1,
        Right = 2,
    }

    private class StyleItem
    {
        public Alignment Align;
        public bool Show;
        public string Desc = string.Empty;
    }

    private const string ConfigPath = "RawBytes/UIStyle/Style.json";

    /// <summary>
    /// Reads a style table. Keys that name no style or no button are left out; a style whose value is null
    /// keeps an empty entry. Text that is not such a table raises <see cref="FormatException"/>.
    /// </summary>
    private static Dictionary<StyleEnum, OrderedDictionary<BtnEnum, StyleItem>?> ParseStyleTable(string text)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
        }
        catch (JsonException ex)
        {
            throw new FormatException($"style table is not valid JSON: {ex.Message}", ex);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"style table must be a JSON object, found {root.ValueKind}");
            }

            var table = new Dictionary<StyleEnum, OrderedDictionary<BtnEnum, StyleItem>?>();
            foreach (var style in root.EnumerateObject())
            {
                if (!TryParseMember(style.Name, out StyleEnum styleKey))
                {
                    continue;
                }
                if (style.Value.ValueKind == JsonValueKind.Null)
                {
                    table[styleKey] = null;
                    continue;
                }
                if (style.Value.ValueKind != JsonValueKind.Object)
                {
                    throw new FormatException($"style '{style.Name}' must be an object, found {style.Value.ValueKind}");
                }

                var buttons = new OrderedDictionary<BtnEnum, StyleItem>();
                foreach (var button in style.Value.EnumerateObject())
                {
                    if (!TryParseMember(button.Name, out BtnEnum buttonKey))
                    {
                        continue;
                    }
                    buttons[buttonKey] = ParseItem(button.Value, $"{style.Name}.{button.Name}");
                }
                table[styleKey] = buttons;
            }
            return table;
        }
    }

    private static StyleItem ParseItem(JsonElement value, string where)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"{where} must be an object, found {value.ValueKind}");
        }

        var item = new StyleItem();
        foreach (var property in value.EnumerateObject())
        {
            switch (property.Name)
            {
                case "Align":
                    item.Align = ParseAlignment(property.Value, where);
                    break;
                case "Show":
                    item.Show = property.Value.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw new FormatException($"{where}.Show must be true or false, found {property.Value.ValueKind}"),
                    };
                    break;
                case "Desc":
                    item.Desc = property.Value.ValueKind switch
                    {
                        JsonValueKind.String => property.Value.GetString() ?? string.Empty,
                        JsonValueKind.Null => string.Empty,
                        _ => throw new FormatException($"{where}.Desc must be a string, found {property.Value.ValueKind}"),
                    };
                    break;
            }
        }
        return item;
    }

    private static Alignment ParseAlignment(JsonElement value, string where)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
        {
            return (Alignment)number;
        }
        if (value.ValueKind == JsonValueKind.String && TryParseMember(value.GetString() ?? string.Empty, out Alignment named))
        {
            return named;
        }
        throw new FormatException($"{where}.Align must be Left, Middle, Right or a number, found {value.GetRawText()}");
    }

    // Member names only: a digit string is not a name here, numbers come as JSON numbers.
    private static bool TryParseMember<TEnum>(string name, out TEnum value)
        where TEnum : struct, Enum
    {
        value = default;
        return Enum.IsDefined(typeof(TEnum), name) && Enum.TryParse(name, ignoreCase: false, out value);
    }
}
