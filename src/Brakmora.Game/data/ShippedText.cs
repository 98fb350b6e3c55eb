using System.Text.Json;
using Brakmora.Engine;

namespace Brakmora.Data;

/// <summary>
/// The shipped text resources ("Text/Cars", "Text/Maps", "Text/Version"). Unlike a data file,
/// a missing or damaged one has no fallback: the installation is broken.
/// </summary>
internal static class ShippedText
{
    public const string Cars = "Text/Cars";
    public const string Maps = "Text/Maps";
    public const string Version = "Text/Version";

    /// <summary>Loads and parses the resource.</summary>
    /// <exception cref="ContentException">The resource is missing or not of the expected form.</exception>
    public static T Read<T>(string resource, Func<string, T> parse) => Read(resource, parse, out _);

    /// <summary>Loads and parses the resource, also handing back its text as shipped.</summary>
    /// <exception cref="ContentException">The resource is missing or not of the expected form.</exception>
    public static T Read<T>(string resource, Func<string, T> parse, out string text)
    {
        text = Resources.LoadRequired<TextAsset>(resource).Text;
        try
        {
            return parse(text);
        }
        catch (JsonException e)
        {
            throw new ContentException($"shipped resource \"{resource}\" is damaged: {e.Message}", e);
        }
    }
}
