using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brakmora.Levels;

/// <summary>
/// The reading code of <see cref="LevelFile"/>, generated at build time so that a fresh process
/// does not first build it by reflection. Keys as the file writes them, in any case.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    // Messages name fields as the file does.
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    // A key given twice is ambiguous: which one did the author mean?
    AllowDuplicateProperties = false)]
[JsonSerializable(typeof(LevelFile))]
internal sealed partial class LevelJsonContext : JsonSerializerContext;
