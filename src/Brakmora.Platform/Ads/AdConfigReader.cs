/*
 * Builds the ad settings by layering an optional override file over a shipped resource. Read asks
 * Shipped and Override for a JSON tree each, and null from either means that layer adds nothing.
 * Both send their text through TryParse, which checks it by deserializing a trial AdConfig, while
 * the tree itself is kept so that Merge can tell omitted keys from written ones. Only the merged
 * tree becomes the AdConfig that is returned.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brakmora.Engine;

namespace Brakmora.Platform.Ads;

/// <summary>
/// Reads the shipped ad configuration and the data directory's override. Each is checked on its own
/// (JSON form and every value), then the override is merged into the shipped one object by object,
/// so a valid override over a valid shipped file is valid too.
/// </summary>
internal static class AdConfigReader
{
    private const string BadSuffix = ".bad";

    /// <summary>
    /// A repeated key fails the parse with a JsonException, which TryParse reports like any other
    /// damage.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new() { AllowDuplicateProperties = false };
    /// <summary>
    /// Invalid bytes throw instead of turning into replacement characters, so Override can treat a
    /// badly encoded file as damaged.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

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
        // Merge needs two separate trees, so the same text is parsed twice. The text must pass
        // Check, or Merge is skipped without a sign.
        if (TryParse(WarmUpText, out var config, out _) && TryParse(WarmUpText, out var over, out _))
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
        if (TryParse(text, out var config, out var problem))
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
            // Without a data directory there can be no override, so this counts as absent, not
            // damaged.
            return null;
        }
        if (!File.Exists(path))
            return null;
        string? problem;
        try
        {
            if (TryParse(File.ReadAllText(path, StrictUtf8), out var config, out problem))
                return config;
        }
        catch (DecoderFallbackException e)
        {
            problem = e.Message;
        }
        Log.Warning($"ad configuration {path} is damaged ({problem}); moved aside to {path}{BadSuffix}, using the shipped values");
        // Once the file is moved, the next Read finds no override and does not warn again.
        DurableFile.MoveAside(path, BadSuffix);
        return null;
    }

    /// <summary>
    /// Use config only when this returns true: a tree that parses but fails Check is still
    /// assigned.
    /// </summary>
    private static bool TryParse(string text, out JsonObject? config, out string? problem)
    {
        config = null;
        try
        {
            // A text of just null parses to a null node and is refused here too, as are arrays and
            // plain values.
            if (JsonNode.Parse(text, documentOptions: DocumentOptions) is not JsonObject root)
            {
                problem = "not a JSON object";
                return false;
            }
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
        // An omitted value passes, since null does not match the pattern. IsFinite stops a number
        // too large for a float, such as 1e99, which can be read as infinity.
        if (settings.loadSeconds is { } load && !(float.IsFinite(load) && load >= 0f))
            return $"{name}.loadSeconds must be a number of seconds, 0 or more";
        if (settings.viewSeconds is { } view && !(float.IsFinite(view) && view >= 0f))
            return $"{name}.viewSeconds must be a number of seconds, 0 or more";
        if (settings.capPerRun < 0)
            return $"{name}.capPerRun must be 0 (no cap) or more";
        if (settings.capPerHour < 0)
            return $"{name}.capPerHour must be 0 (no cap) or more";
        return null;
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
