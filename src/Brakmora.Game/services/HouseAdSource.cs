using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Platform.Ads;

namespace Brakmora.Services;

/// <summary>The game's own cars and levels, as the house ads the ad network shows, cars and levels in turn.</summary>
internal static class HouseAdSource
{
    /// <summary>The house ads from the shipped car and level lists; none (with an error line) when a list cannot be read.</summary>
    public static IReadOnlyList<HouseAd> Load()
    {
        CarModel[] cars;
        MapModel[] maps;
        try
        {
            cars = ShippedText.Read(ShippedText.Cars, JsonHelper.getJsonArray<CarModel>);
            maps = ShippedText.Read(ShippedText.Maps, JsonHelper.getJsonArray<MapModel>);
        }
        catch (ContentException e)
        {
            Log.Error($"no house ads: {e.Message}");
            return Array.Empty<HouseAd>();
        }
        var ads = new List<HouseAd>(cars.Length + maps.Length);
        for (var i = 0; i < Math.Max(cars.Length, maps.Length); i++)
        {
            if (i < cars.Length)
                ads.Add(Car(cars[i]));
            if (i < maps.Length)
                ads.Add(Level(maps[i]));
        }
        return ads;
    }

    private static HouseAd Car(CarModel car) => new(
        car._show_name ?? "A new car",
        car._gold > 0 ? $"In the garage for ${car._gold}" : "Free to drive in the garage",
        Picture(car._img_path));

    private static HouseAd Level(MapModel map) => new("Level " + map._Leve, $"Win it for {map._Gold} gold", Picture(map._imgPath));

    // Asked for only when the ad shows: a picture may be drawn from the car's model.
    private static Func<Sprite?>? Picture(string? name) =>
        string.IsNullOrEmpty(name) ? null : () => Resources.TryLoad<Sprite>("Sprites/" + name);
}
