using System.Text.Json;
using System.Text.Json.Serialization;

namespace GamePlatform.Framework;

/// <summary>
/// The settings file's reader, generated at build time with the same rules as the framework's JSON helper
/// (fields, any key case, trailing commas, comments, enums by name): the file is read on every start, and
/// the reflection-built reader cost more than the rest of the framework's start-up.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    PropertyNameCaseInsensitive = true,
    AllowTrailingCommas = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(GlobalSettings))]
internal sealed partial class GlobalSettingsJson : JsonSerializerContext
{
}
