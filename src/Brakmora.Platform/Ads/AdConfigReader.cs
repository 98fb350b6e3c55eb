using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brakmora.Engine;

namespace Brakmora.Platform.Ads;

/// <summary>
/// Reads the shipped ad configuration and the data directory's override. Each is checked on its own
/// (JSON form, and every number held to its range with a warning), then the override is merged
/// into the shipped one object by object, so a valid override over a valid shipped file is valid too.
/// </summary>
internal static class AdConfigReader
{
    private const string BadSuffix = ".bad";

    private static readonly (string Field, double Max, bool Whole)[] Ranges =
    [
        (nameof(AdPlacementSettings.loadSeconds), AdConfig.MaxLoadSeconds, false),
        (nameof(AdPlacementSettings.viewSeconds), AdConfig.MaxViewSeconds, false),
        (nameof(AdPlacementSettings.capPerRun), AdConfig.MaxCap, true),
        (nameof(AdPlacementSettings.capPerHour), AdConfig.MaxCap, true),
    ];

    private static readonly JsonDocumentOptions DocumentOptions = new() { AllowDuplicateProperties = false };

    public static AdConfig Read()
    {
        // With no usable shipped tree the override lands on an empty object, and fields that
        // neither names keep their AdConfig initial values.
        var config = Shipped() ?? new JsonObject();
        if (Override() is { } over)
            Merge(config, over);
        return config.Deserialize(AdJsonContext.Default.AdConfig)!;
    }

    /// <summary>Reads, checks and merges a built-in text, touching no file.</summary>
    public static void WarmUp()
    {
        if (TryParse(WarmUpText, "", out var config, out _) && TryParse(WarmUpText, "", out var over, out _))
            Merge(config!, over!);
    }

    private const string WarmUpText = """
        {"appKey":"","rewarded":{"default":{"available":true,"loadSeconds":1,"capPerRun":0,"capPerHour":0,"viewSeconds":1},"placements":{"a":{"available":true}}},
         "interstitial":{"default":{},"placements":{}}}
        """;

    private static JsonObject? Shipped()
    {
        string text;
        try
        {
            var asset = Resources.Load<TextAsset>(AdConfig.ShippedResource);
            if (asset == null)
            {
                Log.Warning($"ad configuration \"{AdConfig.ShippedResource}\" is missing under {Resources.ContentRoot}; using the built-in values");
                return null;
            }
            text = asset.Text;
        }
        catch (ContentException e)
        {
            Log.Warning($"{e.Message}; using the built-in ad values");
            return null;
        }
        if (TryParse(text, $"\"{AdConfig.ShippedResource}\"", out var config, out var problem))
            return config;
        Log.Warning($"ad configuration \"{AdConfig.ShippedResource}\" is damaged ({problem}); using the built-in values");
        return null;
    }

    private static JsonObject? Override()
    {
        string path;
        try
        {
            path = Application.PersistentDataPath + AdConfig.OverrideFile;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
        if (!RegularFile.EntryExists(path))
            return null;
        string? problem;
        try
        {
            if (TryParse(RegularFile.ReadAllText(path, AdConfig.MaxBytes), path, out var config, out problem))
                return config;
        }
        catch (Exception e) when (e is DecoderFallbackException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (DurableFile.TryMoveAside(path, BadSuffix) is { } failure)
            Log.Warning($"ad configuration {path} is damaged ({problem}) and could not be moved aside ({failure}); using the shipped values");
        else
            Log.Warning($"ad configuration {path} is damaged ({problem}); moved aside to {path}{BadSuffix}, using the shipped values");
        return null;
    }

    /// <summary>Parses and checks <paramref name="text"/>; numbers out of range are held to it, with a warning naming <paramref name="source"/>.</summary>
    private static bool TryParse(string text, string source, out JsonObject? config, out string? problem)
    {
        config = null;
        try
        {
            if (JsonNode.Parse(text, documentOptions: DocumentOptions) is not JsonObject root)
            {
                problem = "not a JSON object";
                return false;
            }
            HoldToRanges(root, source);
            problem = Check(root.Deserialize(AdJsonContext.Default.AdConfig)!);
            config = root;
            return problem == null;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>The first value that is out of range, named by its path; null when all are fine.</summary>
    private static string? Check(AdConfig config) =>
        Check(config.rewarded, "rewarded") ?? Check(config.interstitial, "interstitial");

    private static string? Check(AdSection? section, string name)
    {
        // An omitted section keeps its initial value; an explicit null in the JSON overwrites it
        // and ends up here.
        if (section == null)
            return $"{name} must be an object";
        if (section.placements == null)
            return $"{name}.placements must be an object";
        var problem = Check(section.@default, name + ".default");
        // Once a problem is set, ??= skips the remaining checks, so the first one found is
        // reported.
        foreach (var (placement, settings) in section.placements)
            problem ??= Check(settings, $"{name}.placements.{placement}");
        return problem;
    }

    private static string? Check(AdPlacementSettings? settings, string name)
    {
        if (settings == null)
            return $"{name} must be an object";
        return null;
    }

    // Before the typed reading, where a number too large for a float (1e39) is still a number.
    private static void HoldToRanges(JsonObject root, string source)
    {
        foreach (var section in new[] { nameof(AdConfig.rewarded), nameof(AdConfig.interstitial) })
        {
            if (root[section] is not JsonObject entries)
                continue;
            if (entries[nameof(AdSection.@default)] is JsonObject fallback)
                HoldToRanges(fallback, $"{section}.default", source);
            if (entries[nameof(AdSection.placements)] is JsonObject placements)
            {
                foreach (var (placement, settings) in placements)
                {
                    if (settings is JsonObject own)
                        HoldToRanges(own, $"{section}.placements.{placement}", source);
                }
            }
        }
    }

    private static void HoldToRanges(JsonObject settings, string name, string source)
    {
        foreach (var (field, max, whole) in Ranges)
        {
            if (settings[field] is not JsonValue value || value.GetValueKind() != JsonValueKind.Number)
                continue;
            var written = value.ToJsonString();
            // Past double's range the sign alone says which end it is held to.
            var number = value.TryGetValue<double>(out var parsed) && double.IsFinite(parsed)
                ? parsed
                : written.StartsWith('-') ? double.NegativeInfinity : double.PositiveInfinity;
            if (number >= 0 && number <= max)
                continue;
            var held = Math.Clamp(number, 0, max);
            settings[field] = whole ? JsonValue.Create((int)held) : JsonValue.Create((float)held);
            Log.Warning($"ad configuration {source}: {name}.{field} {written} is outside 0 to {max}; held to {held}");
        }
    }

    /// <summary>Writes <paramref name="over"/> into <paramref name="into"/>: objects merge key by key, anything else replaces.</summary>
    private static void Merge(JsonObject into, JsonObject over)
    {
        foreach (var (key, value) in over)
        {
            // Shipped {"loadSeconds":2,"viewSeconds":5} under override {"loadSeconds":1} gives 1
            // and 5.
            if (value is JsonObject overObject && into[key] is JsonObject intoObject)
                Merge(intoObject, overObject);
            else
                into[key] = value?.DeepClone();
        }
    }
}
