using System.Text.Json.Serialization;

namespace Brakmora.AI;

/// <summary>
/// The reading and writing code of path files, generated at build time so that a fresh process
/// does not first build it by reflection. Points go through <see cref="Vec3fJsonConverter"/>.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, AllowDuplicateProperties = false, Converters = [typeof(Vec3fJsonConverter)])]
[JsonSerializable(typeof(PointRecordCtr.Paths))]
internal sealed partial class PathJsonContext : JsonSerializerContext;
