/*
 * Checks how GameHelpCtr recovers when files in the player's data folder, or the resources shipped
 * with the game, cannot be read. Each test prepares a temporary data folder before it asks for the
 * instance, because progress and settings are loaded as the instance is created, while cars, maps
 * and version are loaded by their getters. A damaged player file is moved to a ".bad" copy,
 * replaced and reported by a warning. A damaged shipped resource has nothing to fall back on and
 * throws ContentException.
 */
using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Game.Tests.TestSupport;

namespace Brakmora.Game.Tests.Core;

public class GameHelpCtrDamagedFilesTests
{
    // An interrupted write, a file of the wrong form, and an empty file left by a crash.
    private const string Truncated = "{\"_UID\":\"\",\"_Level\":3,\"_Go";
    /// <summary>
    /// This is well-formed JSON, but a list where the progress record needs an object, so parsing
    /// the syntax alone would not reject it.
    /// </summary>
    private const string WrongForm = "[{\"_Leve\":1}]";
    private const string Empty = "";

    [Theory]
    [InlineData("/playInfo.json", Truncated, "{\"_UID\":\"\",\"_Level\":1,\"_Gold\":100,\"_CarName\":\"\",\"_UserName\":\"\"}")]
    [InlineData("/playInfo.json", WrongForm, "{\"_UID\":\"\",\"_Level\":1,\"_Gold\":100,\"_CarName\":\"\",\"_UserName\":\"\"}")]
    [InlineData("/playSet.json", Empty, "{\"_Music\":true,\"_Sound\":true,\"_ReveseCamera\":false,\"_Controller\":0,\"_SensitiveControl\":5}")]
    [InlineData("/playSet.json", "{\"_Music\":\"yes\"}", "{\"_Music\":true,\"_Sound\":true,\"_ReveseCamera\":false,\"_Controller\":0,\"_SensitiveControl\":5}")]
    public void Damaged_progress_or_settings_are_kept_aside_and_replaced_by_the_default(string file, string damaged, string expected)
    {
        using var dir = new TempDataDir();
        dir.Write(file, damaged);

        var game = GameHelpCtr.GetInstance();

        // The player's bytes survive unchanged under the new name, so nothing is lost by writing
        // the default over the old file.
        Assert.Equal(damaged, dir.Read(file + ".bad"));
        Assert.Equal(expected, dir.Read(file));
        // The object in memory must match the rewritten file, or the next save would bring back
        // different values.
        Assert.Equal(expected, file == "/playInfo.json" ? JsonHelper.toJson(game._PlayInfo) : JsonHelper.toJson(game._PlaySet));
        Assert.Contains(dir.PathOf(file), Assert.Single(dir.Warnings));
    }

    [Theory]
    [InlineData(Truncated)]
    [InlineData("{\"_show_name\":\"A\"}")]
    [InlineData(Empty)]
    public void A_damaged_list_is_kept_aside_and_replaced_by_the_shipped_list_at_once(string damaged)
    {
        using var dir = new TempDataDir();
        dir.Write("/cars.json", damaged);
        dir.Write("/maps.json", damaged);
        var game = GameHelpCtr.GetInstance();

        // The cars are asked for before the maps, and the two warnings checked below come in that
        // same order.
        var cars = game.GetCars();
        var maps = game.GetMaps();

        // The shipped text is parsed and written out again, so the comparison does not depend on
        // its spacing or on fields it leaves out.
        var shippedCars = JsonHelper.toJsonArray(JsonHelper.getJsonArray<CarModel>(Resources.LoadRequired<TextAsset>("Text/Cars").Text));
        var shippedMaps = JsonHelper.toJsonArray(JsonHelper.getJsonArray<MapModel>(Resources.LoadRequired<TextAsset>("Text/Maps").Text));
        Assert.Equal(shippedCars, JsonHelper.toJsonArray(cars));
        Assert.Equal(shippedMaps, JsonHelper.toJsonArray(maps));
        Assert.Equal(shippedCars, dir.Read("/cars.json"));
        Assert.Equal(shippedMaps, dir.Read("/maps.json"));
        // The test wrote just the two lists; progress and settings appear because creating the
        // instance saves their defaults.
        Assert.Equal(new[] { "cars.json", "cars.json.bad", "maps.json", "maps.json.bad", "playInfo.json", "playSet.json" }, dir.FileNames());
        Assert.Equal(damaged, dir.Read("/cars.json.bad"));
        Assert.Equal(damaged, dir.Read("/maps.json.bad"));
        Assert.Equal(2, dir.Warnings.Count);
        Assert.Contains(dir.PathOf("/cars.json"), dir.Warnings[0]);
        Assert.Contains(dir.PathOf("/maps.json"), dir.Warnings[1]);

        // The rewritten files are read back as they are, with no second warning.
        GameHelpCtr.ResetInstance();
        // The instance was reset just before, so this call reads the rewritten file and not a list
        // held in memory.
        Assert.Equal(shippedMaps, JsonHelper.toJsonArray(GameHelpCtr.GetInstance().GetMaps()));
        Assert.Equal(2, dir.Warnings.Count);
    }

    [Theory]
    // the progress record's level -> the levels open in the rewritten list (the shipped list opens only level 1)
    [InlineData(3, new[] { 1, 2, 3 })]
    [InlineData(1, new[] { 1 })]
    [InlineData(99, new[] { 1, 2, 3, 4, 5, 6 })]
    public void A_damaged_level_list_is_rebuilt_with_every_level_the_player_reached_open(int reached, int[] open)
    {
        using var dir = new TempDataDir();
        // The progress record is intact and supplies the level reached; the list written next is
        // cut off in the middle of its second entry.
        dir.Write("/playInfo.json", "{\"_UID\":\"\",\"_Level\":" + reached + ",\"_Gold\":900,\"_CarName\":\"\",\"_UserName\":\"\"}");
        dir.Write("/maps.json", "[{\"_Leve\":1,\"_StarNum\":3},{\"_Leve\":2,\"_IsLo");

        var maps = GameHelpCtr.GetInstance().GetMaps();

        var written = JsonHelper.getJsonArray<MapModel>(dir.Read("/maps.json"));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, written.Select(m => m._Leve));
        // Locks are rebuilt from the level reached: level 3 opens 1 to 3, and 99 opens all six and
        // no more.
        Assert.Equal(open, written.Where(m => !m._IsLock).Select(m => m._Leve));
        Assert.Equal(JsonHelper.toJsonArray(written), JsonHelper.toJsonArray(maps));
        // The first entry of the damaged text still shows three stars, but nothing is salvaged
        // from it: stars and best times start again at zero.
        Assert.All(written, m => Assert.Equal((0, 0L), (m._StarNum, m._BastTime)));
        Assert.Equal("[{\"_Leve\":1,\"_StarNum\":3},{\"_Leve\":2,\"_IsLo", dir.Read("/maps.json.bad"));
        Assert.Contains(dir.PathOf("/maps.json"), dir.Warnings[0]);
        // A level past the last one is brought back to it, and says so.
        Assert.Equal(Math.Min(reached, 6), GameHelpCtr.GetInstance()._PlayInfo._Level);
        // Level 99 adds a warning about the progress record to the one about the list, which makes
        // two; levels 1 and 3 are in range and leave one.
        Assert.Equal(reached > 6 ? 2 : 1, dir.Warnings.Count);
    }

    [Fact]
    public void A_missing_level_list_is_served_as_shipped_without_writing_or_opening_levels()
    {
        using var dir = new TempDataDir();
        // Level 4 would open four levels if the list were rebuilt as a damaged one is, so the
        // single open level below shows that a missing file takes another path.
        dir.Write("/playInfo.json", "{\"_UID\":\"\",\"_Level\":4,\"_Gold\":100,\"_CarName\":\"\",\"_UserName\":\"\"}");

        var maps = GameHelpCtr.GetInstance().GetMaps();

        Assert.Equal(new[] { 1 }, maps.Where(m => !m._IsLock).Select(m => m._Leve));
        // No maps.json appears: the shipped list is served from memory until something else saves
        // it.
        Assert.Equal(new[] { "playInfo.json", "playSet.json" }, dir.FileNames());
        Assert.Empty(dir.Warnings);
    }

    [Fact]
    public void A_damaged_version_file_is_kept_aside_and_the_shipped_text_copied_in()
    {
        using var dir = new TempDataDir();
        dir.Write("/version.json", Truncated);

        var version = GameHelpCtr.GetInstance().GetVersion();

        Assert.Equal(1, version._Maps);
        Assert.Equal(Truncated, dir.Read("/version.json.bad"));
        // The version file is a plain copy of the shipped text, unlike the car and map lists,
        // which are written out again from their parsed objects.
        Assert.Equal(Resources.LoadRequired<TextAsset>("Text/Version").Text, dir.Read("/version.json"));
        Assert.Contains(dir.PathOf("/version.json"), Assert.Single(dir.Warnings));
    }

    /// <summary>
    /// The replacements are an object where a list belongs, a list that breaks off, and a list
    /// where an object belongs; null stands for a deleted resource.
    /// </summary>
    [Theory]
    [InlineData("Cars", "{\"_show_name\":\"not a list\"}")]
    [InlineData("Maps", "[{\"_Leve\":1},")]
    [InlineData("Version", "[]")]
    [InlineData("Cars", null)]
    [InlineData("Maps", null)]
    [InlineData("Version", null)]
    public void A_damaged_or_missing_shipped_resource_is_a_ContentException_naming_it(string name, string? replacement)
    {
        using var dir = new TempDataDir();
        var shippedRoot = Resources.ContentRoot;
        // The shipped texts are copied into the temporary folder, so the damage touches the copy
        // and the other resources stay readable.
        var content = Path.Combine(dir.Root, "content");
        Directory.CreateDirectory(Path.Combine(content, "Text"));
        foreach (var shipped in Directory.GetFiles(Path.Combine(shippedRoot, "Text")))
            File.Copy(shipped, Path.Combine(content, "Text", Path.GetFileName(shipped)));
        var target = Path.Combine(content, "Text", name + ".json");
        if (replacement is null)
            File.Delete(target);
        else
            File.WriteAllText(target, replacement);
        // The content root is static and shared by all tests, so it is changed just before the try
        // block and put back in finally even when an assertion fails.
        Resources.ContentRoot = content;
        try
        {
            var game = GameHelpCtr.GetInstance();
            // The getter is wrapped in a delegate so that Assert.Throws runs it; creating the
            // instance stays outside, as it must succeed with the damaged resource in place.
            Action load = name switch
            {
                "Cars" => () => game.GetCars(),
                "Maps" => () => game.GetMaps(),
                _ => () => game.GetVersion(),
            };

            var error = Assert.Throws<ContentException>(load);

            Assert.Contains("\"Text/" + name + "\"", error.Message);
            // The failed load leaves no cars, maps or version file behind, so no damaged copy
            // could be picked up at a later start.
            Assert.Equal(new[] { "playInfo.json", "playSet.json" }, dir.FileNames());
        }
        finally
        {
            Resources.ContentRoot = shippedRoot;
        }
    }
}
