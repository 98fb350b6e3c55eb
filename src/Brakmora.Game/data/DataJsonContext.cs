using System.Text.Json.Serialization;
using Brakmora.Templates;

namespace Brakmora.Data;

/// <summary>
/// The reading and writing code of every record <see cref="JsonHelper"/> handles, generated at
/// build time: the reflection-based set-up it replaces cost a fresh process about a tenth of a
/// second before its first file was read. A record that JsonHelper reads or writes belongs here.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(CarModel))]
[JsonSerializable(typeof(CarModel[]))]
[JsonSerializable(typeof(MapModel))]
[JsonSerializable(typeof(MapModel[]))]
[JsonSerializable(typeof(PlayInfo))]
[JsonSerializable(typeof(PlaySet))]
[JsonSerializable(typeof(VersionModel))]
[JsonSerializable(typeof(DesktopSettings))]
[JsonSerializable(typeof(CarTuning.StatsFile))]
internal sealed partial class DataJsonContext : JsonSerializerContext;
