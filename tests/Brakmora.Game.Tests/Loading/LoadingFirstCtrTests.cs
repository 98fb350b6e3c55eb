/*
 * Checks how LoadingFirstCtr seeds and upgrades the player's saved lists when the menus open. A
 * test writes old saves into a temporary data folder, replaces the shipped lists and version,
 * opens the menu, and compares the files with expected text. The merge takes the shipped records
 * and carries over the player's progress, and the version file is written last. Saves must be in
 * place before the menu opens, because the loader works in its creation step. OpenMainMenu runs
 * that step directly, while MenuScene goes through a scene load and can be loaded again.
 */
using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Loading;
using Brakmora.Services;

namespace Brakmora.Game.Tests.Loading;

public class LoadingFirstCtrTests
{
    /// <summary>
    /// Laid out over lines, while the game writes ShippedVersionCompact; the difference tells a
    /// rewritten file from a copied one.
    /// </summary>
    private const string ShippedVersion = "{\n  \"_Cars\": 2,\n  \"_Maps\": 2,\n  \"_Base\": 5\n}\n";
    private const string ShippedVersionCompact = "{\"_Cars\":2,\"_Maps\":2,\"_Base\":5}";
    /// <summary>
    /// Both lists are one version behind and the base is equal, so a start with this file merges
    /// cars and maps.
    /// </summary>
    private const string StoredOldVersion = "{\"_Cars\":1,\"_Maps\":1,\"_Base\":5}";

    private static readonly string[] ShippedCarRecords =
    {
        Car("Dust Hopper", locked: false, gold: 0, speed: 80),
        Car("Tin Comet", locked: true, gold: 450, speed: 90),
        Car("Ridge Runner", locked: false, gold: 0, speed: 100),
        Car("Volt Mantis GT", locked: true, gold: 3500, speed: 115),
        Car("Aurora Fang", locked: true, gold: 19500, speed: 145),
    };

    /// <summary>
    /// Spaced layout on purpose: a rewritten list comes out compact, so an untouched file can be
    /// told from one that was rebuilt with the same values.
    /// </summary>
    private static readonly string OldCars = Spaced(
        Car("Dust Hopper", locked: false, gold: 0, speed: 80),
        Car("Tin Comet", locked: false, gold: 400, speed: 85), // bought; the new list locks it and raises its price
        Car("Ridge Runner", locked: true, gold: 1200, speed: 100), // not bought; the new list gives it away
        Car("Volt Mantis", locked: false, gold: 3500, speed: 110), // bought; renamed "Volt Mantis GT" in the new list
        Car("aurora fang", locked: false, gold: 0, speed: 1)); // another name: case counts

    /// <summary>
    /// The shipped list decides which cars exist, their order, price and speed; the old list gives
    /// just the lock, matched by _show_name. Tin Comet was unlocked at 400 and stays unlocked at
    /// 450. Ridge Runner was locked and stays so, though the shipped record is open. Volt Mantis GT
    /// and Aurora Fang find no old record of exactly that name and take the shipped lock.
    /// </summary>
    private static readonly string MergedCars = List(
        Car("Dust Hopper", locked: false, gold: 0, speed: 80),
        Car("Tin Comet", locked: false, gold: 450, speed: 90),
        Car("Ridge Runner", locked: true, gold: 0, speed: 100),
        Car("Volt Mantis GT", locked: true, gold: 3500, speed: 115),
        Car("Aurora Fang", locked: true, gold: 19500, speed: 145));

    private static readonly string[] ShippedMapRecords =
    {
        Map(1, locked: false, gold: 200),
        Map(2, locked: true, gold: 350, img: "level2_night"),
        Map(3, locked: false, gold: 450),
        Map(4, locked: true, gold: 650),
    };

    private static readonly string OldMaps = Spaced(
        Map(1, locked: false, stars: 2, time: 61000, gold: 200, assisted: 58000),
        Map(2, locked: false, stars: 3, time: 95000, gold: 300), // won; the new record is locked with no stars
        Map(3, locked: true, gold: 450), // not reached; the new list opens it
        Map(5, locked: false, stars: 1, time: 150000, gold: 900)); // gone from the new list

    /// <summary>
    /// Lock, stars and both times come from the old record of the same level; price and image come
    /// from the shipped one. Level 2 keeps 3 stars and 95000 but now has 350 and the new image.
    /// Level 4 has no old record and is taken as shipped, and level 5 is dropped.
    /// </summary>
    private static readonly string MergedMaps = List(
        Map(1, locked: false, stars: 2, time: 61000, gold: 200, assisted: 58000),
        Map(2, locked: false, stars: 3, time: 95000, gold: 350, img: "level2_night"),
        Map(3, locked: true, gold: 450),
        Map(4, locked: true, gold: 650));

    /// <summary>
    /// In ordinal order, because the tests compare it item by item with the folder listing.
    /// </summary>
    private static readonly string[] FiveFiles = { "cars.json", "maps.json", "playInfo.json", "playSet.json", "version.json" };

    [Fact]
    public void First_start_writes_the_shipped_lists_and_version_in_compact_form_and_shows_the_main_panel()
    {
        // Using declarations are disposed in reverse, so the data folder declared first outlives
        // the host and the loggers.
        using var dir = new TempDataDir();
        using var errors = new LoggedErrors();
        using var host = new HeadlessHost();
        // Three different numbers, so that a mix-up between the version fields would show.
        using var shipped = new ShippedContent(version: "{\n  \"_Cars\": 3,\n  \"_Maps\": 4,\n  \"_Base\": 2\n}\n");
        // Set to another value first, so that NeverSleep below must come from the loader.
        Application.SleepTimeoutSeconds = SleepTimeout.SystemSetting;
        var menu = new MenuScene();

        menu.Load(host);

        Assert.Equal(FiveFiles, dir.FileNames());
        var cars = dir.Read("/cars.json");
        var maps = dir.Read("/maps.json");
        // The literal start pins the field order and the lack of spaces. The comparisons below use
        // the game's own serializer on both sides and would not notice a change of format.
        Assert.StartsWith("[{\"_img_path\":", cars);
        Assert.StartsWith("[{\"_Leve\":1,", maps);
        Assert.Equal(JsonHelper.toJsonArray(JsonHelper.getJsonArray<CarModel>(ShippedContent.Text("Text/Cars"))), cars);
        Assert.Equal(JsonHelper.toJsonArray(JsonHelper.getJsonArray<MapModel>(ShippedContent.Text("Text/Maps"))), maps);
        Assert.Equal("{\"_Cars\":3,\"_Maps\":4,\"_Base\":2}", dir.Read("/version.json"));
        Assert.True(menu.PanelMain!.ActiveSelf);
        Assert.False(menu.PanelLoading!.ActiveSelf);
        Assert.True(GoogleCtr.Instance._IsStart);

        // The sleep setting is given one frame more than the files and panels, which are checked
        // right after the load.
        host.Step();

        Assert.Equal(SleepTimeout.NeverSleep, Application.SleepTimeoutSeconds);
        Assert.Empty(dir.Warnings);
        Assert.Empty(errors.Lines);
    }

    /// <summary>
    /// Shipped is 2 and 2. In row (1, 2) the cars are behind and get rebuilt while the maps are
    /// level and stay. Row (3, 1) shows that a stored version above the shipped one does not cause
    /// a rebuild.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true, true)]
    [InlineData(1, 2, true, false)]
    [InlineData(2, 1, false, true)]
    [InlineData(3, 1, false, true)]
    [InlineData(2, 2, false, false)]
    [InlineData(3, 3, false, false)]
    public void Each_list_is_rebuilt_only_when_its_stored_version_is_below_the_shipped_one(
        int storedCars, int storedMaps, bool carsRebuilt, bool mapsRebuilt)
    {
        using var dir = new TempDataDir();
        using var errors = new LoggedErrors();
        using var host = new HeadlessHost();
        using var shipped = NewShippedLists();
        dir.Write("/cars.json", OldCars);
        dir.Write("/maps.json", OldMaps);
        // The stored base version is far below the shipped one; it is never compared.
        dir.Write("/version.json", "{\"_Cars\":" + storedCars + ",\"_Maps\":" + storedMaps + ",\"_Base\":0}");

        OpenMainMenu(out var panelMain, out var panelLoading);

        Assert.Equal(carsRebuilt ? MergedCars : OldCars, dir.Read("/cars.json"));
        Assert.Equal(mapsRebuilt ? MergedMaps : OldMaps, dir.Read("/maps.json"));
        // Written in all rows, even when no list was rebuilt: a stored 3 and 3 ends as 2 and 2.
        Assert.Equal(ShippedVersionCompact, dir.Read("/version.json"));
        Assert.True(panelMain.ActiveSelf);
        Assert.False(panelLoading.ActiveSelf);
        // A subset, since whether playInfo.json and playSet.json are written here is left open.
        Assert.Subset(FiveFiles.ToHashSet(), dir.FileNames().ToHashSet());
        // A list kept as it was, once the game reads it, still charges and pays the shipped
        // prices, and says so (the file changes with the next save).
        var listsRead = carsRebuilt || mapsRebuilt;
        // A kept list is read when the other one is rebuilt. Row (1, 2) rebuilds the cars, so one
        // warning about the price of level 2 is due. Row (2, 2) rebuilds nothing, reads neither
        // list and expects no warning.
        var carsTold = listsRead && !carsRebuilt;
        var mapsTold = listsRead && !mapsRebuilt;
        Assert.Equal(carsTold, dir.Warnings.Any(w => w.Contains(dir.PathOf("/cars.json")) && w.Contains("_gold of \"Tin Comet\" 400 -> 450")));
        Assert.Equal(mapsTold, dir.Warnings.Any(w => w.Contains(dir.PathOf("/maps.json")) && w.Contains("_Gold of level 2 300 -> 350")));
        Assert.Equal((carsTold ? 1 : 0) + (mapsTold ? 1 : 0), dir.Warnings.Count);
        Assert.Empty(errors.Lines);
    }

    /// <summary>
    /// Both orders are tried, so a rule such as "unlocked wins" would pass one case and fail the
    /// other.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_old_records_of_one_car_use_the_first_in_file_order(bool firstLocked)
    {
        using var dir = new TempDataDir();
        using var host = new HeadlessHost();
        using var shipped = NewShippedLists();
        dir.Write("/cars.json", Spaced(
            Car("Tin Comet", locked: firstLocked, gold: 400, speed: 85),
            Car("Tin Comet", locked: !firstLocked, gold: 400, speed: 85)));
        // The maps are current here, so the cars alone are merged.
        dir.Write("/version.json", "{\"_Cars\":1,\"_Maps\":2,\"_Base\":5}");

        OpenMainMenu(out _, out _);

        var cars = JsonHelper.getJsonArray<CarModel>(dir.Read("/cars.json"));
        Assert.Equal(new[] { "Dust Hopper", "Tin Comet", "Ridge Runner", "Volt Mantis GT", "Aurora Fang" }, cars.Select(c => c._show_name));
        Assert.Equal(firstLocked, cars[1]._isLock);
        // Ridge Runner has no old record this time and takes the shipped open state, unlike in
        // MergedCars.
        Assert.False(cars[2]._isLock);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_old_records_of_one_level_use_the_first_in_file_order(bool bestFirst)
    {
        using var dir = new TempDataDir();
        using var host = new HeadlessHost();
        using var shipped = NewShippedLists();
        var best = Map(2, locked: false, stars: 3, time: 95000, gold: 300);
        var worse = Map(2, locked: true, stars: 1, time: 120000, gold: 300);
        // The same two records in either order, so position is all that differs between the cases.
        dir.Write("/maps.json", bestFirst ? Spaced(best, worse) : Spaced(worse, best));
        dir.Write("/version.json", "{\"_Cars\":2,\"_Maps\":1,\"_Base\":5}");

        OpenMainMenu(out _, out _);

        // Index 1 is level 2, since the merged list follows the shipped order.
        var level2 = JsonHelper.getJsonArray<MapModel>(dir.Read("/maps.json"))[1];
        // With the worse record first, the result is locked, 1 star and 120000: neither the best
        // time nor the most stars is picked out.
        Assert.Equal(bestFirst ? (false, 3, 95000L) : (true, 1, 120000L), (level2._IsLock, level2._StarNum, level2._BastTime));
    }

    /// <summary>
    /// The rows cover text cut off midway, an array where an object belongs and the reverse, a
    /// field of the wrong type, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("/version.json", "{\"_Cars\":1,\"_Ma")]
    [InlineData("/version.json", "[1,1,5]")]
    [InlineData("/cars.json", "[{\"_show_name\":\"Tin Comet\",\"_isLo")]
    [InlineData("/cars.json", "{\"_show_name\":\"Tin Comet\",\"_isLock\":false}")]
    [InlineData("/maps.json", "[{\"_Leve\":2,\"_IsLock\":\"no\"}]")]
    [InlineData("/maps.json", "")]
    public void A_damaged_file_met_by_an_upgrade_is_moved_aside_and_treated_as_missing(string file, string damaged)
    {
        using var dir = new TempDataDir();
        using var errors = new LoggedErrors();
        using var host = new HeadlessHost();
        using var shipped = NewShippedLists();
        dir.Write("/cars.json", OldCars);
        dir.Write("/maps.json", OldMaps);
        dir.Write("/version.json", StoredOldVersion);
        // Overwrites one of the three good files above, so the other two stay intact.
        dir.Write(file, damaged);

        OpenMainMenu(out var panelMain, out _);

        Assert.Equal(damaged, dir.Read(file + ".bad"));
        Assert.Contains(dir.PathOf(file), Assert.Single(dir.Warnings));
        // Without a version record it is a first start, which still merges whatever intact list the player has.
        Assert.Equal(file == "/cars.json" ? List(ShippedCarRecords) : MergedCars, dir.Read("/cars.json"));
        // There is no progress record in this test, so a lost level list falls back to the shipped
        // locks. The next test adds one.
        Assert.Equal(file == "/maps.json" ? List(ShippedMapRecords) : MergedMaps, dir.Read("/maps.json"));
        Assert.Equal(ShippedVersionCompact, dir.Read("/version.json"));
        // The version file is back among the five, even in the cases where it was the damaged one.
        Assert.Equal(FiveFiles.Append(file.TrimStart('/') + ".bad").Order(StringComparer.Ordinal), dir.FileNames());
        Assert.True(panelMain.ActiveSelf);
        Assert.Empty(errors.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // as at boot, where the content download reads the levels before the seeding
    public void A_damaged_level_list_met_by_an_upgrade_opens_the_levels_the_progress_record_reached(bool readBefore)
    {
        using var dir = new TempDataDir();
        using var errors = new LoggedErrors();
        using var host = new HeadlessHost();
        using var shipped = NewShippedLists();
        // The progress record says level 2 was reached; the rebuilt list takes its locks from
        // that.
        dir.Write("/playInfo.json", "{\"_UID\":\"\",\"_Level\":2,\"_Gold\":700,\"_CarName\":\"\",\"_UserName\":\"\"}");
        dir.Write("/cars.json", OldCars);
        dir.Write("/maps.json", "[{\"_Leve\":1,\"_IsLock\":fal");
        dir.Write("/version.json", StoredOldVersion);
        // The damaged file is then met here first, before the loader runs. The outcome must be the
        // same, with one warning in total.
        if (readBefore)
            GameHelpCtr.GetInstance().GetMaps();

        OpenMainMenu(out _, out _);

        // Shipped: 1 open, 2 locked, 3 open, 4 locked; the player had reached level 2.
        var expected = List(Map(1, locked: false, gold: 200), Map(2, locked: false, gold: 350, img: "level2_night"), Map(3, locked: false, gold: 450), Map(4, locked: true, gold: 650));
        // Level 2 is shipped locked but was reached, so it opens; level 4 lies beyond 2 and stays
        // locked. Stars and times are zero, as they were lost with the damaged file.
        Assert.Equal(expected, dir.Read("/maps.json"));
        // The list in memory must agree with the file, also when it was read before the upgrade.
        Assert.Equal(expected, JsonHelper.toJsonArray(GameHelpCtr.GetInstance().GetMaps()));
        Assert.Equal("[{\"_Leve\":1,\"_IsLock\":fal", dir.Read("/maps.json.bad"));
        Assert.Contains(dir.PathOf("/maps.json"), Assert.Single(dir.Warnings));
        Assert.Equal(MergedCars, dir.Read("/cars.json"));
        Assert.Empty(errors.Lines);
    }

    [Theory]
    [InlineData("Version")]
    [InlineData("Cars")]
    [InlineData("Maps")]
    public void A_damaged_shipped_resource_is_an_error_naming_it_and_the_players_lists_keep_their_progress(string resource)
    {
        using var dir = new TempDataDir();
        using var errors = new LoggedErrors();
        using var host = new HeadlessHost();
        // One resource is broken per case and the other two are good, so the error can be tied to
        // it.
        using var shipped = new ShippedContent(
            cars: resource == "Cars" ? "[{\"_show_name\":" : Spaced(ShippedCarRecords),
            maps: resource == "Maps" ? "{\"_Leve\":1}" : Spaced(ShippedMapRecords),
            version: resource == "Version" ? "{\"_Cars\":\"two\"}" : ShippedVersion);
        dir.Write("/cars.json", OldCars);
        dir.Write("/maps.json", OldMaps);
        dir.Write("/version.json", StoredOldVersion);

        OpenMainMenu(out _, out _);

        Assert.Contains("\"Text/" + resource + "\"", Assert.Single(errors.Lines));
        // Cars are merged before maps and a failure stops the rest. With Maps broken the cars are
        // already done; with Version or Cars broken they stay as they were.
        Assert.Equal(resource == "Maps" ? MergedCars : OldCars, dir.Read("/cars.json"));
        // Unchanged in all three cases: with Cars broken, the work ends before the intact maps are
        // reached.
        Assert.Equal(OldMaps, dir.Read("/maps.json"));
        // Not marked as done, so the merge runs again once the installation is repaired.
        Assert.Equal(StoredOldVersion, dir.Read("/version.json"));
        Assert.Empty(dir.Warnings);
    }

    [Fact]
    public void Lists_the_game_state_read_before_an_upgrade_are_replaced_by_the_merged_ones()
    {
        using var dir = new TempDataDir();
        using var host = new HeadlessHost();
        using var shipped = NewShippedLists();
        dir.Write("/cars.json", OldCars);
        dir.Write("/maps.json", OldMaps);
        dir.Write("/version.json", StoredOldVersion);
        var game = GameHelpCtr.GetInstance();
        // These reads make the game state hold the old lists, which the upgrade must then replace.
        var carsBefore = game.GetCars();
        var mapsBefore = game.GetMaps();
        Assert.Equal(1, game.GetVersion()._Maps);

        OpenMainMenu(out _, out _);

        // Compares references: the game state must hand out new lists after the upgrade. The text
        // comparisons below then check what is in them.
        Assert.NotSame(carsBefore, game.GetCars());
        Assert.NotSame(mapsBefore, game.GetMaps());
        Assert.Equal(MergedCars, JsonHelper.toJsonArray(game.GetCars()));
        Assert.Equal(MergedMaps, JsonHelper.toJsonArray(game.GetMaps()));
        Assert.Equal(2, game.GetVersion()._Maps);

        // A later save (a race result) writes the merged list, not the one read before.
        game.SaveMaps();
        game.SaveCars();
        Assert.Equal(MergedMaps, dir.Read("/maps.json"));
        Assert.Equal(MergedCars, dir.Read("/cars.json"));
    }

    [Fact]
    public void An_upgrade_leaves_the_progress_and_settings_files_alone()
    {
        using var dir = new TempDataDir();
        using var host = new HeadlessHost();
        using var shipped = NewShippedLists();
        // Spacing and fields differ from what the game would write, so even a rewrite with equal
        // values would be noticed.
        const string info = "{ \"_UID\": \"p-17\", \"_Level\": 4, \"_Gold\": 5400 }";
        const string settings = "{\"_Music\":false,\"_Controller\":2}";
        dir.Write("/playInfo.json", info);
        dir.Write("/playSet.json", settings);
        dir.Write("/cars.json", OldCars);
        dir.Write("/maps.json", OldMaps);
        dir.Write("/version.json", StoredOldVersion);

        OpenMainMenu(out _, out _);

        // Proves that the upgrade ran; otherwise the unchanged files below would say nothing.
        Assert.Equal(MergedMaps, dir.Read("/maps.json"));
        Assert.Equal(info, dir.Read("/playInfo.json"));
        Assert.Equal(settings, dir.Read("/playSet.json"));
        var game = GameHelpCtr.GetInstance();
        Assert.Equal((4, 5400), (game._PlayInfo._Level, game._PlayInfo._Gold));
    }

    [Fact]
    public void Returning_to_the_menus_keeps_a_bought_car_and_the_running_analytics_clock()
    {
        using var dir = new TempDataDir();
        using var errors = new LoggedErrors();
        using var host = new HeadlessHost();
        using var shipped = new ShippedContent(version: "{ \"_Cars\": 4, \"_Maps\": 4, \"_Base\": 1 }");
        var menu = new MenuScene();
        menu.Load(host);
        var game = GameHelpCtr.GetInstance();
        var cars = game.GetCars();
        // Stands for a purchase: the second car is unlocked in memory and then saved.
        cars[1]._isLock = false;
        game.SaveCars();
        var carsText = dir.Read("/cars.json");
        var mapsText = dir.Read("/maps.json");
        var google = GoogleCtr.Instance;
        // The same numbers with other spacing. The second load must turn them compact again, which
        // shows that the loader really ran.
        dir.Write("/version.json", "{ \"_Cars\": 4, \"_Maps\": 4, \"_Base\": 1 }");

        menu.Load(host);

        Assert.Equal(carsText, dir.Read("/cars.json"));
        Assert.Equal(mapsText, dir.Read("/maps.json"));
        Assert.Equal("{\"_Cars\":4,\"_Maps\":4,\"_Base\":1}", dir.Read("/version.json"));
        // With equal versions there is no merge, so the list in memory stays the same object and
        // the purchase with it.
        Assert.Same(cars, game.GetCars());
        Assert.True(menu.PanelMain!.ActiveSelf);
        Assert.False(menu.PanelLoading!.ActiveSelf);
        // The analytics object must survive the second load, not be created again and restarted.
        Assert.Same(google, GoogleCtr.Instance);
        Assert.True(google._IsStart);
        Assert.Empty(errors.Lines);
    }

    [Fact]
    public void DeleteData_removes_the_five_files_and_leaves_the_game_state_in_memory()
    {
        using var dir = new TempDataDir();
        using var host = new HeadlessHost();
        var loader = OpenMainMenu(out _, out _);
        var game = GameHelpCtr.GetInstance();
        game._PlayInfo._Gold = 777;
        var info = game._PlayInfo;
        var settings = game._PlaySet;
        var cars = game.GetCars();
        var maps = game.GetMaps();
        var version = game.GetVersion();
        // A damaged save set aside is not one of the five files and must outlast the deletion.
        dir.Write("/cars.json.bad", "kept");
        Assert.Equal(FiveFiles.Append("cars.json.bad").Order(StringComparer.Ordinal), dir.FileNames());

        loader.DeleteData();
        // The second call finds the files already gone and must pass without an exception.
        loader.DeleteData();

        Assert.Equal(new[] { "cars.json.bad" }, dir.FileNames());
        Assert.Same(game, GameHelpCtr.GetInstance());
        Assert.Same(info, game._PlayInfo);
        // A value changed in memory and kept there shows that the state is not reread or reset
        // after the deletion.
        Assert.Equal(777, game._PlayInfo._Gold);
        Assert.Same(settings, game._PlaySet);
        Assert.Same(cars, game.GetCars());
        Assert.Same(maps, game.GetMaps());
        Assert.Same(version, game.GetVersion());
    }

    /// <summary>
    /// Creates the loader the way the main scene has it: its panels wired before its creation
    /// step, which runs when its object becomes active.
    /// </summary>
    private static LoadingFirstCtr OpenMainMenu(out SceneObject panelMain, out SceneObject panelLoading)
    {
        var holder = new SceneObject("LoadingFirst");
        holder.SetActive(false);
        panelLoading = new SceneObject("PanelLoading");
        panelMain = new SceneObject("PanelMain");
        panelMain.SetActive(false);
        var loader = holder.AddComponent<LoadingFirstCtr>();
        loader.panelMain = panelMain;
        loader.panelLoading = panelLoading;
        // Runs the loader's creation step inside this call, so callers can check files and panels
        // without stepping the host.
        holder.SetActive(true);
        return loader;
    }

    /// <summary>
    /// A new override for each call, which the caller must dispose.
    /// </summary>
    private static ShippedContent NewShippedLists() =>
        new(cars: Spaced(ShippedCarRecords), maps: Spaced(ShippedMapRecords), version: ShippedVersion);

    /// <summary>
    /// The result is compared as text with what the game writes, so key order, spelling and number
    /// format must match the serializer's. The slug is lower case: "Aurora Fang" and "aurora fang"
    /// share their paths, so the unmatched old record shows that cars are matched by _show_name and
    /// not by path.
    /// </summary>
    private static string Car(string name, bool locked, int gold, int speed)
    {
        var slug = name.Replace(' ', '_').ToLowerInvariant();
        return "{\"_img_path\":\"car_" + slug + "\",\"_show_name\":\"" + name + "\",\"_fbx_path\":\"car_" + slug +
            "\",\"_isLock\":" + (locked ? "true" : "false") + ",\"_gold\":" + gold + ",\"_Speed\":" + speed +
            ",\"_Handling\":0.25,\"_Braking\":3000,\"_audio_name\":\"engine_" + slug + "\"}";
    }

    /// <summary>
    /// Bound to the serializer's key order like Car. Without an image name, level 3 gets "level3";
    /// omitted stars and times are zero, as for a level not yet raced.
    /// </summary>
    private static string Map(int level, bool locked, int stars = 0, long time = 0, int gold = 100, string? img = null, long assisted = 0) =>
        "{\"_Leve\":" + level + ",\"_SceneName\":\"Level" + level + "\",\"_StarNum\":" + stars + ",\"_BastTime\":" + time +
        ",\"_imgPath\":\"" + (img ?? "level" + level) + "\",\"_Gold\":" + gold + ",\"_IsLock\":" + (locked ? "true" : "false") +
        ",\"_AssistBastTime\":" + assisted + "}";

    /// <summary>The compact array form the game writes.</summary>
    private static string List(params string[] records) => "[" + string.Join(",", records) + "]";

    /// <summary>An array laid out over lines, as shipped files and hand-edited saves are.</summary>
    private static string Spaced(params string[] records) => "[\n  " + string.Join(",\n  ", records) + "\n]\n";

    /// <summary>A main scene of its own: a loading panel, a hidden main panel and the loader wired to both.</summary>
    private sealed class MenuScene
    {
        private const string Name = "SeedingMenu";

        /// <summary>
        /// The builder runs at each load, so the panel properties point at the latest scene and are
        /// null before the first. Setting the panels after AddComponent on an active object relies
        /// on the loader's creation step coming after this builder.
        /// </summary>
        public MenuScene() =>
            SceneManager.RegisterBuiltIn(Name, _ =>
            {
                PanelLoading = new SceneObject("PanelLoading");
                PanelMain = new SceneObject("PanelMain");
                PanelMain.SetActive(false);
                var loader = new SceneObject("LoadingFirst").AddComponent<LoadingFirstCtr>();
                loader.panelMain = PanelMain;
                loader.panelLoading = PanelLoading;
            });

        public SceneObject? PanelMain { get; private set; }

        public SceneObject? PanelLoading { get; private set; }

        /// <summary>Loads the scene; it is built, and the loader created, at the end of this frame.</summary>
        public void Load(HeadlessHost host)
        {
            SceneManager.LoadSceneAsync(Name);
            host.Step();
        }
    }
}
