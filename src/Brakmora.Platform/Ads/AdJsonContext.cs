using System.Text.Json.Serialization;

namespace Brakmora.Platform.Ads;

/// <summary>The reading code of <see cref="AdConfig"/>, generated at build time so that a fresh process does not first build it by reflection.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AdConfig))]
internal sealed partial class AdJsonContext : JsonSerializerContext;
