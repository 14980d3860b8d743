using System.Text.Json;
using System.Text.Json.Serialization;

namespace GamePlatform.Framework;

/// <summary>
/// JSON to record and back. Keys match public fields and properties by name (letter case ignored);
/// enumerations read from integers or member names; keys without a member are ignored.
/// </summary>
public static class JsonRecord
{
    private static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>
    /// The record read from <paramref name="json"/>; the default (no record) for an empty or blank text and
    /// for the literal <c>null</c>. Text that is no valid document of <typeparamref name="T"/> raises a
    /// <see cref="JsonException"/> that says where it went wrong.
    /// </summary>
    public static T? ToObject<T>(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            return default;
        }

        return JsonSerializer.Deserialize<T>(json, Options);
    }

    /// <summary>As <see cref="ToObject{T}(string?)"/> for a type known at run time.</summary>
    public static object? ToObject(Type type, string? json)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (string.IsNullOrWhiteSpace(json))
        {
            return null;
        }

        return JsonSerializer.Deserialize(json, type, Options);
    }

    /// <summary>The object as compact JSON, with the same naming as <see cref="ToObject{T}(string?)"/> reads.</summary>
    public static string ToJson(object? value) =>
        value is null ? "null" : JsonSerializer.Serialize(value, value.GetType(), Options);

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            // An update server or a hand-edited file may carry a trailing comma; reading it costs nothing.
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
        };
        options.Converters.Add(new JsonStringEnumConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
