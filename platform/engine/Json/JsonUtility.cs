/*
 * Converts JSON text to field-only records and back under one shared set of serializer rules.
 * Reading goes through Parse, which reports malformed text as an ArgumentException, then a check
 * of the root's kind, and only then the serializer. FromJson makes a new object that way, while
 * FromJsonOverwrite walks the keys itself and sets fields by reflection. Both option sets come
 * from CreateOptions, which hooks in FieldsOnly and the enum converter; SerializerOptions hands
 * out the same compact instance used here.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace GamePlatform.Engine;

/// <summary>
/// JSON to a record with public fields and back. Keys match field names exactly; a missing key leaves the
/// field's default, a key without a field is ignored. Enumerations read from numbers or member names and are
/// written as numbers. Text that is not a JSON object is an error; empty text and the literal null give none.
/// </summary>
public static class JsonUtility
{
    /// <summary>
    /// Built once and shared, because the serializer caches type metadata inside the options
    /// instance. An instance becomes read-only at its first use, so settings belong in
    /// CreateOptions.
    /// </summary>
    private static readonly JsonSerializerOptions Options = CreateOptions(indented: false);
    private static readonly JsonSerializerOptions PrettyOptions = CreateOptions(indented: true);

    /// <summary>Reads <paramref name="json"/> into a new <typeparamref name="T"/>.</summary>
    /// <exception cref="ArgumentException">The text is not a JSON object of the record.</exception>
    public static T? FromJson<T>(string? json)
        where T : class
        => (T?)FromJson(json, typeof(T));

    /// <summary>Reads <paramref name="json"/> into a new object of <paramref name="type"/>.</summary>
    public static object? FromJson(string? json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (string.IsNullOrWhiteSpace(json))
        {
            return null;
        }
        using var document = Parse(json);
        var root = document.RootElement;
        // Tested before the object check below, so the literal null gives null here instead of an
        // error.
        if (root.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new ArgumentException($"JSON text for {type.Name} is not an object (it is {Describe(root.ValueKind)})", nameof(json));
        }
        try
        {
            return root.Deserialize(type, Options);
        }
        catch (JsonException ex)
        {
            throw new ArgumentException($"JSON text does not fit {type.Name}: {ex.Message}", nameof(json), ex);
        }
        catch (NotSupportedException ex)
        {
            throw new ArgumentException($"JSON text does not fit {type.Name}: {ex.Message}", nameof(json), ex);
        }
    }

    /// <summary>Writes the keys found in <paramref name="json"/> into the fields of an existing object.</summary>
    public static void FromJsonOverwrite(string? json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (string.IsNullOrWhiteSpace(json))
        {
            return;
        }
        using var document = Parse(json);
        var root = document.RootElement;
        // The literal null fails this test too and is reported as "it is null", unlike in
        // FromJson.
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new ArgumentException($"JSON text is not an object (it is {Describe(root.ValueKind)})", nameof(json));
        }
        var type = target.GetType();
        foreach (var property in root.EnumerateObject())
        {
            // The lookup is case-sensitive and sees inherited public fields. Static, non-public
            // and readonly fields are skipped like unknown keys.
            var field = type.GetField(property.Name, BindingFlags.Public | BindingFlags.Instance);
            if (field is null || field.IsInitOnly)
            {
                continue;
            }
            try
            {
                // Fields are set one at a time in document order, so a misfit at the third key
                // leaves the first two already written, and the later of two equal keys wins. A
                // nested object replaces the field's old value whole; it is not merged.
                field.SetValue(target, property.Value.Deserialize(field.FieldType, Options));
            }
            catch (JsonException ex)
            {
                throw new ArgumentException($"JSON key '{property.Name}' does not fit {type.Name}.{field.Name}: {ex.Message}", nameof(json), ex);
            }
        }
    }

    /// <summary>The public fields of <paramref name="value"/> as a JSON object.</summary>
    public static string ToJson(object? value, bool prettyPrint = false)
    {
        if (value is null)
        {
            return "{}";
        }
        // The runtime type is passed so that fields declared by a derived class are written too.
        return JsonSerializer.Serialize(value, value.GetType(), prettyPrint ? PrettyOptions : Options);
    }

    /// <summary>Options for code that reads records the same way (fields only, exact names).</summary>
    public static JsonSerializerOptions SerializerOptions => Options;

    private static JsonDocument Parse(string json)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new ArgumentException("malformed JSON: " + ex.Message, nameof(json), ex);
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => kind.ToString().ToLowerInvariant(),
    };

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        // The modifier runs when a type's metadata is built, not on each call, so the filtering is
        // paid for once per type and options instance.
        resolver.Modifiers.Add(FieldsOnly);
        // IncludeFields puts fields into the metadata; FieldsOnly then takes the properties out.
        // Number handling accepts "5" for 5 and carries NaN and the infinities as strings. The
        // relaxed encoder leaves non-ASCII letters readable instead of escaping them.
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            WriteIndented = indented,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            TypeInfoResolver = resolver,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        options.Converters.Add(new LenientEnumConverterFactory());
        return options;
    }

    // Records are their public fields: properties are neither read nor written.
    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }
        // Going backwards keeps RemoveAt from shifting entries that are still to be visited.
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            var member = info.Properties[i].AttributeProvider as MemberInfo;
            if (member is not FieldInfo field || field.IsStatic)
            {
                info.Properties.RemoveAt(i);
            }
        }
    }

    private sealed class LenientEnumConverterFactory : JsonConverterFactory
    {
        public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
            => (JsonConverter)Activator.CreateInstance(typeof(LenientEnumConverter<>).MakeGenericType(typeToConvert))!;
    }

    private sealed class LenientEnumConverter<TEnum> : JsonConverter<TEnum>
        where TEnum : struct, Enum
    {
        public override TEnum Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Number)
            {
                // The number is not checked against the members: 7 becomes an undefined value of
                // an enum that stops at 3.
                var number = reader.GetInt64();
                return (TEnum)Enum.ToObject(typeof(TEnum), number);
            }
            if (reader.TokenType == JsonTokenType.String)
            {
                var text = reader.GetString();
                // Names must match in case. TryParse also takes digits in quotes, so "2" reads
                // like 2.
                if (Enum.TryParse<TEnum>(text, ignoreCase: false, out var value))
                {
                    return value;
                }
                throw new JsonException($"'{text}' is not a member of {typeof(TEnum).Name}");
            }
            throw new JsonException($"expected a number or a name for {typeof(TEnum).Name}");
        }

        /// <summary>
        /// Writes the underlying number, which Read accepts back, so renaming a member does not
        /// break text written earlier.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, TEnum value, JsonSerializerOptions options)
            => writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
    }
}
