using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Game.Tests.TestSupport;

namespace Brakmora.Game.Tests.Core;

public class GameHelpCtrDamagedFilesTests
{
    // An interrupted write, a file of the wrong form, and an empty file left by a crash.
    private const string Truncated = "{\"_UID\":\"\",\"_Level\":3,\"_Go";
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

        Assert.Equal(damaged, dir.Read(file + ".bad"));
        Assert.Equal(expected, dir.Read(file));
        Assert.Equal(expected, file == "/playInfo.json" ? JsonHelper.toJson(game._PlayInfo) : JsonHelper.toJson(game._PlaySet));
        Assert.Contains(dir.PathOf(file), Assert.Single(dir.Warnings));
    }

    [Theory]
    [InlineData(Truncated)]
    [InlineData("{\"_show_name\":\"A\"}")]
    [InlineData(Empty)]
    public void A_damaged_list_is_kept_aside_and_the_shipped_list_served_without_writing(string damaged)
    {
        using var dir = new TempDataDir();
        dir.Write("/cars.json", damaged);
        dir.Write("/maps.json", damaged);
        var game = GameHelpCtr.GetInstance();

        var cars = game.GetCars();
        var maps = game.GetMaps();

        Assert.Equal(JsonHelper.toJsonArray(JsonHelper.getJsonArray<CarModel>(Resources.LoadRequired<TextAsset>("Text/Cars").Text)), JsonHelper.toJsonArray(cars));
        Assert.Equal(JsonHelper.toJsonArray(JsonHelper.getJsonArray<MapModel>(Resources.LoadRequired<TextAsset>("Text/Maps").Text)), JsonHelper.toJsonArray(maps));
        Assert.Equal(new[] { "cars.json.bad", "maps.json.bad", "playInfo.json", "playSet.json" }, dir.FileNames());
        Assert.Equal(damaged, dir.Read("/cars.json.bad"));
        Assert.Equal(damaged, dir.Read("/maps.json.bad"));
        Assert.Equal(2, dir.Warnings.Count);
        Assert.Contains(dir.PathOf("/cars.json"), dir.Warnings[0]);
        Assert.Contains(dir.PathOf("/maps.json"), dir.Warnings[1]);
    }

    [Fact]
    public void A_damaged_version_file_is_kept_aside_and_the_shipped_text_copied_in()
    {
        using var dir = new TempDataDir();
        dir.Write("/version.json", Truncated);

        var version = GameHelpCtr.GetInstance().GetVersion();

        Assert.Equal(1, version._Maps);
        Assert.Equal(Truncated, dir.Read("/version.json.bad"));
        Assert.Equal(Resources.LoadRequired<TextAsset>("Text/Version").Text, dir.Read("/version.json"));
        Assert.Contains(dir.PathOf("/version.json"), Assert.Single(dir.Warnings));
    }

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
        var content = Path.Combine(dir.Root, "content");
        Directory.CreateDirectory(Path.Combine(content, "Text"));
        foreach (var shipped in Directory.GetFiles(Path.Combine(shippedRoot, "Text")))
            File.Copy(shipped, Path.Combine(content, "Text", Path.GetFileName(shipped)));
        var target = Path.Combine(content, "Text", name + ".json");
        if (replacement is null)
            File.Delete(target);
        else
            File.WriteAllText(target, replacement);
        Resources.ContentRoot = content;
        try
        {
            var game = GameHelpCtr.GetInstance();
            Action load = name switch
            {
                "Cars" => () => game.GetCars(),
                "Maps" => () => game.GetMaps(),
                _ => () => game.GetVersion(),
            };

            var error = Assert.Throws<ContentException>(load);

            Assert.Contains("\"Text/" + name + "\"", error.Message);
            Assert.Equal(new[] { "playInfo.json", "playSet.json" }, dir.FileNames());
        }
        finally
        {
            Resources.ContentRoot = shippedRoot;
        }
    }
}
