/*
 * Checks when the game's store reads, keeps and writes the progress, settings, car, map and
 * version files. A test makes its TempDataDir and writes its files before calling GetInstance,
 * because progress and settings are loaded with the instance, while lists and version are loaded
 * by their first getter and then kept. Updates of a car or map change the lists in memory and
 * leave the list files to an explicit save; a newly reached level is the exception, saved at once
 * with the progress. Many checks compare file text exactly, so key order and the moment of writing
 * both matter.
 */
using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Game.Tests.TestSupport;

namespace Brakmora.Game.Tests.Core;

public class GameHelpCtrStoreTests
{
    /// <summary>
    /// Compared with the file character by character, so a new, renamed or reordered key in the
    /// saved record has to be followed here.
    /// </summary>
    private const string DefaultPlayInfo = "{\"_UID\":\"\",\"_Level\":1,\"_Gold\":100,\"_CarName\":\"\",\"_UserName\":\"\"}";
    private const string DefaultPlaySet = "{\"_Music\":true,\"_Sound\":true,\"_ReveseCamera\":false,\"_Controller\":0,\"_SensitiveControl\":5}";

    private static string ShippedText(string resource) => Resources.LoadRequired<TextAsset>(resource).Text;

    [Fact]
    public void The_first_instance_writes_only_the_default_progress_and_settings()
    {
        using var dir = new TempDataDir();

        var game = GameHelpCtr.GetInstance();

        Assert.Same(game, GameHelpCtr.GetInstance());
        // Getting the instance is enough to write these two; no car, map or version file may
        // appear before something asks for it.
        Assert.Equal(new[] { "playInfo.json", "playSet.json" }, dir.FileNames());
        Assert.Equal(DefaultPlayInfo, dir.Read("/playInfo.json"));
        Assert.Equal(DefaultPlaySet, dir.Read("/playSet.json"));
        Assert.Null(game._SelectCar);
        Assert.Null(game._SelectMap);
    }

    [Fact]
    public void Existing_progress_and_settings_are_read_and_not_rewritten()
    {
        using var dir = new TempDataDir();
        // Three keys are left out on purpose: a rewrite during loading would add them and show up
        // in the text comparison below.
        const string oldInfo = "{\"_Level\":4,\"_Gold\":2500}";
        const string set = "{\"_Music\":false,\"_Sound\":true,\"_ReveseCamera\":true,\"_Controller\":3,\"_SensitiveControl\":750}";
        dir.Write("/playInfo.json", oldInfo);
        dir.Write("/playSet.json", set);

        var game = GameHelpCtr.GetInstance();

        Assert.Equal(oldInfo, dir.Read("/playInfo.json"));
        Assert.Equal(4, game._PlayInfo._Level);
        Assert.Equal(3, game._PlaySet._Controller);
        // 2500 - 400 gives the 2100 expected in the file, and this save is also what adds the
        // missing keys.
        game._PlayInfo._Gold -= 400;
        game.SavePlayInfo();
        game.SavePlaySet();
        Assert.Equal("{\"_UID\":\"\",\"_Level\":4,\"_Gold\":2100,\"_CarName\":\"\",\"_UserName\":\"\"}", dir.Read("/playInfo.json"));
        // The settings text already has the serializer's own form, so saving them unchanged must
        // give back the same characters.
        Assert.Equal(set, dir.Read("/playSet.json"));
    }

    [Fact]
    public void Without_list_files_the_shipped_lists_are_served_and_written_only_by_a_save()
    {
        using var dir = new TempDataDir();
        var game = GameHelpCtr.GetInstance();

        var cars = game.GetCars();
        var maps = game.GetMaps();

        // Both sides pass through the same serializer, so the layout of the shipped text does not
        // count, just its values.
        Assert.Equal(JsonHelper.toJsonArray(JsonHelper.getJsonArray<CarModel>(ShippedText("Text/Cars"))), JsonHelper.toJsonArray(cars));
        Assert.Equal(JsonHelper.toJsonArray(JsonHelper.getJsonArray<MapModel>(ShippedText("Text/Maps"))), JsonHelper.toJsonArray(maps));
        Assert.Equal(new[] { "playInfo.json", "playSet.json" }, dir.FileNames());

        // The getter hands out the list the store itself holds, so changing an element is enough
        // for SaveCars to write it.
        cars[1]._isLock = false;
        game.SaveCars();
        game.SaveMaps();

        Assert.Equal(JsonHelper.toJsonArray(cars), dir.Read("/cars.json"));
        Assert.Equal(JsonHelper.toJsonArray(maps), dir.Read("/maps.json"));
        Assert.False(JsonHelper.getJsonArray<CarModel>(dir.Read("/cars.json"))[1]._isLock);
    }

    [Fact]
    public void Without_a_version_file_the_shipped_text_is_copied_character_for_character()
    {
        using var dir = new TempDataDir();
        var shipped = ShippedText("Text/Version");
        // Guards the test itself: if the shipped text equalled its reserialized form, a plain copy
        // could not be told from a parse and rewrite.
        Assert.NotEqual(JsonHelper.toJson(JsonHelper.getJson<VersionModel>(shipped)), shipped);

        var version = GameHelpCtr.GetInstance().GetVersion();

        Assert.Equal(shipped, dir.Read("/version.json"));
        Assert.Equal(1, version._Cars);
    }

    [Fact]
    public void A_version_file_is_read_and_not_rewritten()
    {
        using var dir = new TempDataDir();
        dir.Write("/version.json", "{\"_Cars\":7,\"_Maps\":3}");

        var version = GameHelpCtr.GetInstance().GetVersion();

        // The file has no _Base, which therefore reads as 0; the text check below shows that the 0
        // is not written back.
        Assert.Equal((7, 3, 0), (version._Cars, version._Maps, version._Base));
        Assert.Equal("{\"_Cars\":7,\"_Maps\":3}", dir.Read("/version.json"));
    }

    [Fact]
    public void Lists_and_version_are_served_from_memory_until_UpDateDate()
    {
        using var dir = new TempDataDir();
        dir.Write("/cars.json", "[{\"_show_name\":\"Old\",\"_fbx_path\":\"car_old\"}]");
        dir.Write("/maps.json", "[{\"_Leve\":1,\"_StarNum\":1}]");
        dir.Write("/version.json", "{\"_Cars\":1}");
        var game = GameHelpCtr.GetInstance();
        var cars = game.GetCars();
        var maps = game.GetMaps();
        var version = game.GetVersion();

        // Changes the files behind the store's back; the getters must go on returning the very
        // same objects.
        dir.Write("/cars.json", "[{\"_show_name\":\"New\",\"_fbx_path\":\"car_new\"},{\"_show_name\":\"Newer\",\"_fbx_path\":\"car_newer\"}]");
        dir.Write("/maps.json", "[{\"_Leve\":1,\"_StarNum\":2}]");
        dir.Write("/version.json", "{\"_Cars\":2}");

        Assert.Same(cars, game.GetCars());
        Assert.Same(maps, game.GetMaps());
        Assert.Same(version, game.GetVersion());
        Assert.Equal("Old", game.GetCars()[0]._show_name);

        // Drops what is held in memory, so the getters that follow give the new file contents.
        game.UpDateDate();

        // Just the first two are compared, because shipped cars the file lacks are added after the
        // file's own.
        Assert.Equal(new[] { "New", "Newer" }, game.GetCars().Take(2).Select(c => c._show_name));
        Assert.Equal(2, game.GetMaps()[0]._StarNum);
        Assert.Equal(2, game.GetVersion()._Cars);
    }

    /// <summary>
    /// The level moves when the map is both unlocked and above the present one: 1 with an unlocked
    /// 3 becomes 3, while a locked 3 leaves 1, and an unlocked 1 does not pull 3 down.
    /// </summary>
    [Theory]
    [InlineData(1, 3, true, 1)]
    [InlineData(3, 1, false, 3)]
    [InlineData(2, 2, false, 2)]
    [InlineData(1, 3, false, 3)]
    public void UpDateMap_raises_and_saves_the_unlocked_level_only_for_an_unlocked_higher_level(
        int startLevel, int nowLeve, bool nowLocked, int expectedLevel)
    {
        using var dir = new TempDataDir();
        var startInfo = "{\"_UID\":\"\",\"_Level\":" + startLevel + ",\"_Gold\":100,\"_CarName\":\"\",\"_UserName\":\"\"}";
        dir.Write("/playInfo.json", startInfo);
        var game = GameHelpCtr.GetInstance();

        game.UpDateMap(new MapModel { _Leve = nowLeve, _IsLock = nowLocked });

        Assert.Equal(expectedLevel, game._PlayInfo._Level);
        // No save is called in this test, so in the row that rises from 1 to 3 the file can hold 3
        // only if UpDateMap wrote it.
        Assert.Equal(expectedLevel, JsonHelper.getJson<PlayInfo>(dir.Read("/playInfo.json"))._Level);
    }

    [Fact]
    public void UpDateMap_carries_only_stars_best_time_and_lock_into_the_matching_level()
    {
        using var dir = new TempDataDir();
        dir.Write("/maps.json", "[{\"_Leve\":1,\"_SceneName\":\"Level1\",\"_Gold\":200},{\"_Leve\":2,\"_SceneName\":\"Level2\",\"_Gold\":300,\"_IsLock\":true}]");
        var game = GameHelpCtr.GetInstance();
        var mapsText = dir.Read("/maps.json");

        // Scene name, image path and gold are given wrong values that must not arrive. The
        // assisted best time is carried along with the rest: 0 becomes 88000.
        game.UpDateMap(new MapModel { _Leve = 2, _SceneName = "Elsewhere", _StarNum = 3, _BastTime = 95000, _imgPath = "other", _Gold = 9999, _IsLock = false, _AssistBastTime = 88000 });

        // The file names no image paths, yet level1 and level2 come out, filled in from the
        // shipped levels. The range takes the file's two levels and leaves out the shipped ones
        // added behind them.
        Assert.Equal(
            "[{\"_Leve\":1,\"_SceneName\":\"Level1\",\"_StarNum\":0,\"_BastTime\":0,\"_imgPath\":\"level1\",\"_Gold\":200,\"_IsLock\":false,\"_AssistBastTime\":0}," +
            "{\"_Leve\":2,\"_SceneName\":\"Level2\",\"_StarNum\":3,\"_BastTime\":95000,\"_imgPath\":\"level2\",\"_Gold\":300,\"_IsLock\":false,\"_AssistBastTime\":88000}]",
            JsonHelper.toJsonArray(game.GetMaps()[..2]));
        // Level 2 is now unlocked in memory, but the map file waits for SaveMaps.
        Assert.Equal(mapsText, dir.Read("/maps.json"));
    }

    [Fact]
    public void UpDateMap_replaces_the_selected_level_only_when_it_is_the_same_level()
    {
        using var dir = new TempDataDir();
        var game = GameHelpCtr.GetInstance();
        var maps = game.GetMaps();
        game._SelectMap = maps[0];

        // Another level's number, so the selection must keep pointing at the first map.
        var other = new MapModel { _Leve = maps[1]._Leve, _IsLock = true };
        game.UpDateMap(other);
        Assert.Same(maps[0], game._SelectMap);

        var same = new MapModel { _Leve = maps[0]._Leve, _StarNum = 2 };
        game.UpDateMap(same);
        // The selection becomes the object passed in, not the list's entry for that level.
        Assert.Same(same, game._SelectMap);
    }

    [Fact]
    public void UpDateCar_carries_the_lock_by_exact_name_and_replaces_only_a_selected_car()
    {
        using var dir = new TempDataDir();
        const string carsText = "[{\"_show_name\":\"Tin Comet\",\"_isLock\":true,\"_gold\":400},{\"_show_name\":\"Volt Mantis\",\"_isLock\":true}]";
        dir.Write("/cars.json", carsText);
        var game = GameHelpCtr.GetInstance();
        var cars = game.GetCars();

        // Differs from the stored name by case alone, which must not count as a match.
        game.UpDateCar(new CarModel { _show_name = "tin comet", _isLock = false });
        Assert.True(cars[0]._isLock);

        // The price of 1 is bait: the lock is taken over, while the list keeps its 400.
        var bought = new CarModel { _show_name = "Tin Comet", _isLock = false, _gold = 1 };
        game.UpDateCar(bought);
        Assert.False(cars[0]._isLock);
        Assert.Equal(400, cars[0]._gold);
        Assert.True(cars[1]._isLock);
        // With no car selected, an update must not select one.
        Assert.Null(game._SelectCar);

        // Now the updated car is the selected one, so the selection must switch to the new object.
        game._SelectCar = cars[1];
        var boughtToo = new CarModel { _show_name = "Volt Mantis", _isLock = false };
        game.UpDateCar(boughtToo);
        Assert.Same(boughtToo, game._SelectCar);
        // None of the three updates may have written the car file.
        Assert.Equal(carsText, dir.Read("/cars.json"));
    }
}
