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
        T value;
        try
        {
            value = parse(text);
        }
        catch (JsonException e)
        {
            throw new ContentException($"shipped resource \"{resource}\" is damaged: {e.Message}", e);
        }
        if (Problem(value) is { } problem)
            throw new ContentException($"shipped resource \"{resource}\" is damaged: {problem}");
        return value;
    }

    // The lists are read as records whose missing keys are zero, so "[{}]" parses; what they
    // must hold is checked here, since a player's lists are measured against them and a level
    // 0 or a price of nothing would take progress away.
    private static string? Problem(object? value) => value switch
    {
        MapModel[] maps => MapsProblem(maps),
        CarModel[] cars => CarsProblem(cars),
        VersionModel version => version._Cars < 0 || version._Maps < 0 || version._Base < 0 ? "a version is negative" : null,
        _ => null,
    };

    private static string? MapsProblem(MapModel[] maps)
    {
        if (maps.Length == 0)
            return "the list holds no level";
        for (var i = 0; i < maps.Length; i++)
        {
            var map = maps[i];
            if (map._Leve < 1)
                return $"level [{i}] has no number of at least 1";
            if (Array.FindIndex(maps, other => other._Leve == map._Leve) != i)
                return $"level {map._Leve} is listed twice";
            if (DataChecks.NameProblem(map._SceneName) is { } scene)
                return $"level {map._Leve} has no scene: {scene}";
            if (map._Gold < 0)
                return $"level {map._Leve} pays less than nothing";
        }
        return null;
    }

    private static string? CarsProblem(CarModel[] cars)
    {
        if (cars.Length == 0)
            return "the list holds no car";
        for (var i = 0; i < cars.Length; i++)
        {
            var car = cars[i];
            if (string.IsNullOrEmpty(car._show_name))
                return $"car [{i}] has no name";
            if (Array.FindIndex(cars, other => other._show_name == car._show_name) != i)
                return $"car \"{car._show_name}\" is listed twice";
            if (DataChecks.NameProblem(car._fbx_path) is { } template)
                return $"car \"{car._show_name}\" has no template: {template}";
            if (car._gold < 0)
                return $"car \"{car._show_name}\" costs less than nothing";
        }
        return null;
    }
}
