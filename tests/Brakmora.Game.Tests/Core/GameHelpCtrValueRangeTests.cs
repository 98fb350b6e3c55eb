/*
 * Feeds hand-written JSON to the game's store and checks which numbers it ends up holding.
 * Progress is corrected against fixed limits and the number of levels, while prices and level gold
 * are corrected against the shipped lists. Files are written before GetInstance, since loading is
 * what corrects them and fills dir.Warnings. Corrections stay in memory until a save, and AddGold
 * keeps to the same gold limits during play.
 */
using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Game.Tests.TestSupport;

namespace Brakmora.Game.Tests.Core;

/// <summary>Saved values a player could gain or lose from are held in range, with a warning naming the file.</summary>
public class GameHelpCtrValueRangeTests
{
    /// <summary>
    /// The highest level progress may hold; the row with 999 expects to be brought down to it.
    /// </summary>
    private const int Levels = 6;

    /// <summary>
    /// Takes the numbers as text so that a row can be compared with the file exactly as it was
    /// written, before and after the save.
    /// </summary>
    private static string Info(string level, string gold) =>
        "{\"_UID\":\"\",\"_Level\":" + level + ",\"_Gold\":" + gold + ",\"_CarName\":\"\",\"_UserName\":\"\"}";

    [Theory]
    // level and gold as written -> as the game holds them
    [InlineData("4", "2500", 4, 2500)]
    [InlineData("999", "-2147483648", Levels, 0)]
    [InlineData("-5", "2147483647", 1, DataChecks.MaxGold)]
    [InlineData("0", "999999999", 1, 999_999_999)]
    [InlineData("6", "1000000000", 6, DataChecks.MaxGold)]
    public void Progress_is_held_within_its_range(string level, string gold, int heldLevel, int heldGold)
    {
        using var dir = new TempDataDir();
        dir.Write(DataFile.PlayInfo, Info(level, gold));

        var game = GameHelpCtr.GetInstance();
        game.GetMaps();

        Assert.Equal((heldLevel, heldGold), (game._PlayInfo._Level, game._PlayInfo._Gold));
        // Counts which of the two values had to change. The first row gives 0 and must bring no
        // warning; level 999 with gold -2147483648 gives 2.
        var corrected = (heldLevel.ToString() != level ? 1 : 0) + (heldGold.ToString() != gold ? 1 : 0);
        Assert.Equal(corrected > 0, dir.Warnings.Any(w => w.Contains(dir.PathOf(DataFile.PlayInfo)) && w.Contains("out of range")));
        // The file is put right by the next save, not behind the player's back.
        Assert.Equal(Info(level, gold), dir.Read(DataFile.PlayInfo));
        game.SavePlayInfo();
        Assert.Equal(Info(heldLevel.ToString(), heldGold.ToString()), dir.Read(DataFile.PlayInfo));
    }

    /// <summary>
    /// 100 - 150 ends at 0, not -50, and ten below the limit plus 1000 ends at the limit. The row
    /// with long.MaxValue catches a plain long addition, which would wrap round to a negative sum
    /// and leave the player with nothing.
    /// </summary>
    [Theory]
    [InlineData(0L, 5L, 5)]
    [InlineData(100L, -150L, 0)]
    [InlineData(DataChecks.MaxGold - 10L, 1000L, DataChecks.MaxGold)]
    [InlineData(DataChecks.MaxGold, long.MaxValue, DataChecks.MaxGold)]
    [InlineData(0L, long.MinValue, 0)]
    public void Gold_added_or_spent_never_overflows_nor_goes_below_nothing(long start, long amount, int result)
    {
        using var dir = new TempDataDir();
        var game = GameHelpCtr.GetInstance();
        // The cast loses nothing, as the rows start between 0 and MaxGold, which fits an int.
        game._PlayInfo._Gold = (int)start;

        game.AddGold(amount);

        Assert.Equal(result, game._PlayInfo._Gold);
    }

    [Fact]
    public void A_progress_file_lacking_keys_starts_from_a_new_players_record_and_says_which()
    {
        using var dir = new TempDataDir();
        // The key _level differs from _Level by case, so its 4 is ignored: the level stays at 1
        // and _Level is listed among the lacking keys.
        dir.Write(DataFile.PlayInfo, "{\"_Gold\":750,\"_level\":4}");

        var game = GameHelpCtr.GetInstance();

        Assert.Equal((1, 750, ""), (game._PlayInfo._Level, game._PlayInfo._Gold, game._PlayInfo._UserName));
        var warning = Assert.Single(dir.Warnings);
        Assert.Contains(dir.PathOf(DataFile.PlayInfo), warning);
        Assert.Contains("_UID, _Level, _CarName, _UserName", warning);
    }

    [Fact]
    public void Stars_best_times_and_level_gold_are_held_to_what_can_be_won_and_what_was_shipped()
    {
        using var dir = new TempDataDir();
        // Level 1 has too many stars, a negative time and too much gold; level 2 has values below
        // zero next to a valid time and gold that must stay; level 77 is a number the game does
        // not ship.
        dir.Write(DataFile.Maps,
            "[{\"_Leve\":1,\"_SceneName\":\"Level1\",\"_StarNum\":99,\"_BastTime\":-40,\"_imgPath\":\"level1\",\"_Gold\":2000000000,\"_IsLock\":false}," +
            "{\"_Leve\":2,\"_SceneName\":\"Level2\",\"_StarNum\":-1,\"_BastTime\":61000,\"_imgPath\":\"level2\",\"_Gold\":300,\"_IsLock\":false,\"_AssistBastTime\":-7}," +
            "{\"_Leve\":77,\"_SceneName\":\"Level6\",\"_StarNum\":2,\"_BastTime\":0,\"_imgPath\":\"level6\",\"_Gold\":90000,\"_IsLock\":false}]");

        var maps = GameHelpCtr.GetInstance().GetMaps();

        // The shipped levels the file lacks are filled in; the file's own are held.
        Assert.Equal([(3, 0L, 0L, 200), (0, 61000L, 0L, 300), (2, 0L, 0L, 1200)], maps.Where(m => m._Leve is 1 or 2 or 77).Select(m => (m._StarNum, m._BastTime, m._AssistBastTime, m._Gold)));
        // One warning gathers the corrections of the whole file, instead of one for each value.
        var warning = Assert.Single(dir.Warnings);
        Assert.Contains(dir.PathOf(DataFile.Maps), warning);
        Assert.Contains("_StarNum of level 1 99 -> 3", warning);
        Assert.Contains("_Gold of level 77 90000 -> 1200", warning);
        // Files from before the assisted best lack it without a word; a negative one is held to 0.
        Assert.Contains("_AssistBastTime of level 2 -7 -> 0", warning);
    }

    [Fact]
    public void A_car_price_is_the_shipped_one_and_a_car_the_game_never_shipped_costs_within_the_shipped_prices()
    {
        using var dir = new TempDataDir();
        // Homemade borrows the model path of Aurora Fang but ends at 0, not 19500, so a path alone
        // does not give a car the shipped price. The third entry has nothing but a name, and that
        // is enough to find its shipped car.
        dir.Write(DataFile.Cars,
            "[{\"_img_path\":\"car_tincomet\",\"_show_name\":\"Tin Comet\",\"_fbx_path\":\"car_tincomet\",\"_isLock\":true,\"_gold\":-1000,\"_Speed\":90,\"_Handling\":0.38,\"_Braking\":2700,\"_audio_name\":\"\"}," +
            "{\"_img_path\":\"x\",\"_show_name\":\"Homemade\",\"_fbx_path\":\"car_aurorafang\",\"_isLock\":true,\"_gold\":-5,\"_Speed\":1,\"_Handling\":0.1,\"_Braking\":1,\"_audio_name\":\"\"}," +
            "{\"_show_name\":\"Aurora Fang\"}]");

        var cars = GameHelpCtr.GetInstance().GetCars();

        // The file's cars come first, then the shipped ones it lacks.
        Assert.Equal([400, 0, 19500], cars.Take(3).Select(c => c._gold));
        // The car that lacked every other key is the shipped car, still locked.
        Assert.Equal(("car_aurorafang", true), (cars[2]._fbx_path, cars[2]._isLock));
        // Warnings are gathered here too: three faulty cars, the last lacking nearly all its keys,
        // give two.
        Assert.Equal(2, dir.Warnings.Count);
        Assert.Contains(dir.Warnings, w => w.Contains("_gold of \"Tin Comet\" -1000 -> 400"));
        Assert.Contains(dir.Warnings, w => w.Contains("[2]._isLock") && w.Contains("the shipped list"));
    }
}
