/*
 * Checks the car, level and version lists that ship with the game, so a slip in editing those
 * texts fails here and not in play. The lists are loaded as text assets and parsed with
 * JsonHelper, which throws if the form is wrong, and the tests then look at the values. Both lists
 * are ordered: their tests compare neighbours, so the order of entries matters as much as their
 * content.
 */
using Brakmora.Data;
using Brakmora.Engine;

namespace Brakmora.Game.Tests.Data;

public class ShippedContentTests
{
    /// <summary>
    /// Loads and parses again on every access, so the tests take the array into a local before
    /// indexing it.
    /// </summary>
    private static CarModel[] Cars => JsonHelper.getJsonArray<CarModel>(Resources.LoadRequired<TextAsset>("Text/Cars").Text);

    private static MapModel[] Maps => JsonHelper.getJsonArray<MapModel>(Resources.LoadRequired<TextAsset>("Text/Maps").Text);

    [Fact]
    public void The_car_list_starts_free_and_rises_in_price_to_the_top_car()
    {
        var cars = Cars;

        // Comes first because the indexing below needs at least two cars.
        Assert.True(cars.Length >= 6);
        // The comparison is ordinal, so two names that differ only in case count as different.
        Assert.Equal(cars.Length, cars.Select(c => c._show_name).Distinct(StringComparer.Ordinal).Count());
        Assert.False(cars[0]._isLock);
        Assert.Equal(0, cars[0]._gold);
        Assert.All(cars.Skip(1), c => Assert.True(c._isLock, c._show_name));
        Assert.InRange(cars[1]._gold, 100, 1000);
        Assert.InRange(cars[^1]._gold, 15000, 25000);
        // Strictly rising: two cars at the same price fail. Starting at 1 gives each car one
        // before it.
        for (var i = 1; i < cars.Length; i++)
            Assert.True(cars[i]._gold > cars[i - 1]._gold, $"{cars[i]._show_name} costs no more than the car before it");
    }

    [Fact]
    public void Car_ratings_are_in_range_and_a_dearer_car_is_better_in_each()
    {
        var cars = Cars;

        // Assert.All goes through the whole list and reports every car that fails, not just the
        // first.
        Assert.All(cars, c =>
        {
            Assert.InRange(c._Speed, 0, 150);
            Assert.InRange(c._Handling, 0f, 0.6f);
            Assert.InRange(c._Braking, 0, 6000);
            Assert.False(string.IsNullOrWhiteSpace(c._show_name));
            Assert.False(string.IsNullOrWhiteSpace(c._img_path));
            Assert.False(string.IsNullOrWhiteSpace(c._fbx_path));
            Assert.False(string.IsNullOrWhiteSpace(c._audio_name));
        });
        for (var i = 1; i < cars.Length; i++)
        {
            Assert.True(cars[i]._Speed > cars[i - 1]._Speed, cars[i]._show_name);
            // Handling runs the other way from the other ratings: the dearer car must have the
            // lower number.
            Assert.True(cars[i]._Handling < cars[i - 1]._Handling, cars[i]._show_name);
            Assert.True(cars[i]._Braking > cars[i - 1]._Braking, cars[i]._show_name);
        }
    }

    [Fact]
    public void The_level_list_counts_from_one_with_only_the_first_open_and_gold_rising()
    {
        var maps = Maps;

        Assert.True(maps.Length >= 6);
        for (var i = 0; i < maps.Length; i++)
        {
            var level = i + 1;
            Assert.Equal(level, maps[i]._Leve);
            // Ties the scene name to the position: the entry at index 2 must be level 3 with the
            // scene "Level3".
            Assert.Equal("Level" + level, maps[i]._SceneName);
            Assert.False(string.IsNullOrWhiteSpace(maps[i]._imgPath));
            // One comparison covers both cases: level 1 must be open and any other level locked.
            Assert.Equal(level != 1, maps[i]._IsLock);
            // Stars and best time must ship as 0, so a new player starts without results.
            Assert.Equal(0, maps[i]._StarNum);
            Assert.Equal(0, maps[i]._BastTime);
            if (i > 0)
                Assert.True(maps[i]._Gold > maps[i - 1]._Gold, maps[i]._SceneName);
        }
        // As the gold rises from level to level, a positive first amount makes all of them
        // positive.
        Assert.True(maps[0]._Gold > 0);
    }

    [Fact]
    public void The_shipped_version_is_one_for_every_list()
    {
        var version = JsonHelper.getJson<VersionModel>(Resources.LoadRequired<TextAsset>("Text/Version").Text);

        // Writing the record back checks all three numbers together; a key absent from the asset
        // would read as 0 and fail.
        Assert.Equal("{\"_Cars\":1,\"_Maps\":1,\"_Base\":1}", JsonHelper.toJson(version));
    }
}
