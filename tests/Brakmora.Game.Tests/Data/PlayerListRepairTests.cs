/*
 * Feeds the game level and car lists that are empty, incomplete or carry unusable file names, and
 * checks the repaired lists against the shipped ones. The constructor stores a progress record
 * first, then each test writes its list, obtains GameHelpCtr and asks for the maps or cars. The
 * damaged texts are made by Shipped, which renders the shipped list in compact form for string
 * replacement. The last test feeds whole lists and expects no change and no warning.
 */
using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Loading;

namespace Brakmora.Game.Tests.Data;

/// <summary>
/// A player's level or car list that lacks records, or names files outside the content folder:
/// the missing ones come from the shipped list and the names from the shipped records, each with
/// a warning naming the file, so a race can always start with a level and a car the game ships.
/// </summary>
public sealed class PlayerListRepairTests : IDisposable
{
    /// <summary>
    /// Level 4 is what the lock checks below rely on, and Shipped opens its levels up to the same
    /// number.
    /// </summary>
    private const string Info = "{\"_UID\":\"\",\"_Level\":4,\"_Gold\":2555,\"_CarName\":\"\",\"_UserName\":\"\"}";

    private static readonly string LongName = new('L', 100_000);

    private readonly TempDataDir m_Data = new();

    /// <summary>
    /// Runs before each test body, so the progress is on disk before GetInstance is called.
    /// </summary>
    public PlayerListRepairTests() => m_Data.Write(DataFile.PlayInfo, Info);

    public void Dispose() => m_Data.Dispose();

    /// <summary>
    /// Each Replace needs the exact compact spelling. If a shipped value changed, the replacement
    /// would silently do nothing and the test would then fail for want of a warning. The last row
    /// cuts off the closing bracket to append a level 7 that the game does not ship.
    /// </summary>
    public static TheoryData<string, string> Maps => new()
    {
        { "empty", "[]" },
        { "records of nothing", "[{},{}]" },
        { "level 0 only", "[{\"_Leve\":0,\"_SceneName\":\"Level1\"}]" },
        { "scene climbing out", Shipped(ShippedText.Maps).Replace("\"_SceneName\":\"Level1\"", "\"_SceneName\":\"../../../../etc/passwd\"") },
        { "scene rooted", Shipped(ShippedText.Maps).Replace("\"_SceneName\":\"Level2\"", "\"_SceneName\":\"/tmp/Level2\"") },
        { "scene very long", Shipped(ShippedText.Maps).Replace("\"_SceneName\":\"Level1\"", "\"_SceneName\":\"" + LongName + "\"") },
        { "picture climbing out", Shipped(ShippedText.Maps).Replace("\"_imgPath\":\"level3\"", "\"_imgPath\":\"..\\\\..\\\\level3\"") },
        { "level not shipped leading out", Shipped(ShippedText.Maps)[..^1] + ",{\"_Leve\":7,\"_SceneName\":\"../Level7\",\"_Gold\":100}]" },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void A_level_list_that_cannot_be_raced_is_filled_in_from_the_shipped_one(string name, string maps)
    {
        m_Data.Write(DataFile.Maps, maps);
        var game = GameHelpCtr.GetInstance();

        var list = game.GetMaps();

        Assert.Contains(m_Data.Warnings, w => w.Contains(m_Data.PathOf(DataFile.Maps)));
        var shipped = JsonHelper.getJsonArray<MapModel>(ShippedContentText(ShippedText.Maps));
        // Only level, scene, picture and price are compared, since locks, stars and times belong
        // to the player.
        Assert.All(shipped, s => Assert.Contains(list, m => m._Leve == s._Leve && m._SceneName == s._SceneName && m._imgPath == s._imgPath && m._Gold == s._Gold));
        // NameProblem returns null for an acceptable name, so this also covers records that are
        // not in the shipped list, such as level 7.
        Assert.All(list, m => Assert.Null(DataChecks.NameProblem(m._SceneName)));
        // The repaired list must be in ascending level order, wherever the missing records were
        // filled in.
        Assert.Equal(list.Select(m => m._Leve).Order(), list.Select(m => m._Leve));
        // The progress record is kept, and every level it reached is open.
        Assert.Equal(4, game._PlayInfo._Level);
        // Levels 1 to 4 must be open even when their records came from the shipped list.
        Assert.All(list.Where(m => m._Leve <= 4), m => Assert.False(m._IsLock, $"level {m._Leve} locked ({name})"));
        Assert.True(RaceSelection.SelectForScene("Level1"), name);
        game.SaveMaps();
        // Saving must store the repaired list, not the damaged text.
        Assert.Equal(JsonHelper.toJsonArray(list), m_Data.Read(DataFile.Maps));
    }

    /// <summary>
    /// The damage hits the template or picture name of one car, or leaves no shipped car in the
    /// list at all.
    /// </summary>
    public static TheoryData<string, string> Cars => new()
    {
        { "empty", "[]" },
        { "records of nothing", "[{}]" },
        { "template climbing out", Shipped(ShippedText.Cars).Replace("\"_fbx_path\":\"car_dusthopper\"", "\"_fbx_path\":\"../../car_dusthopper\"") },
        { "template very long", Shipped(ShippedText.Cars).Replace("\"_fbx_path\":\"car_dusthopper\"", "\"_fbx_path\":\"" + LongName + "\"") },
        { "picture rooted", Shipped(ShippedText.Cars).Replace("\"_img_path\":\"car_dusthopper\"", "\"_img_path\":\"/etc/passwd\"") },
        { "car not shipped leading out", "[{\"_show_name\":\"Stray\",\"_fbx_path\":\"..\",\"_isLock\":false}]" },
    };

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_car_list_that_cannot_be_raced_is_filled_in_from_the_shipped_one(string name, string cars)
    {
        m_Data.Write(DataFile.Cars, cars);
        var game = GameHelpCtr.GetInstance();

        var list = game.GetCars();

        Assert.Contains(m_Data.Warnings, w => w.Contains(m_Data.PathOf(DataFile.Cars)));
        var shipped = JsonHelper.getJsonArray<CarModel>(ShippedContentText(ShippedText.Cars));
        Assert.All(shipped, s => Assert.Contains(list, c => c._show_name == s._show_name && c._fbx_path == s._fbx_path && c._img_path == s._img_path));
        // Together with the check above, equal lengths mean that neither the empty record nor
        // Stray stays beside the shipped cars.
        Assert.Equal(shipped.Length, list.Length);
        Assert.True(RaceSelection.SelectForScene("Level1"), name);
        // Two rows damage this very car's template name, so the selection also shows that the name
        // was restored.
        Assert.Equal("car_dusthopper", game._SelectCar!._fbx_path);
    }

    [Fact]
    public void A_whole_list_says_nothing_and_keeps_its_order_and_progress()
    {
        var maps = JsonHelper.getJsonArray<MapModel>(Shipped(ShippedText.Maps));
        // Makes the list differ from the shipped one, so handing back the shipped list instead of
        // the player's would fail.
        maps[1]._StarNum = 3;
        m_Data.Write(DataFile.Maps, JsonHelper.toJsonArray(maps));
        m_Data.Write(DataFile.Cars, JsonHelper.toJsonArray(JsonHelper.getJsonArray<CarModel>(ShippedContentText(ShippedText.Cars))));

        var game = GameHelpCtr.GetInstance();

        // Comparing text checks order and all written fields together.
        Assert.Equal(JsonHelper.toJsonArray(maps), JsonHelper.toJsonArray(game.GetMaps()));
        Assert.Equal(m_Data.Read(DataFile.Cars), JsonHelper.toJsonArray(game.GetCars()));
        Assert.Empty(m_Data.Warnings);
    }

    // The list of a player who reached level 4, in the compact form the game writes, so a test can replace one value.
    private static string Shipped(string resource)
    {
        // Cars need no change for progress; parsing and writing again only brings them into the
        // compact form.
        if (resource == ShippedText.Cars)
            return JsonHelper.toJsonArray(JsonHelper.getJsonArray<CarModel>(ShippedContentText(resource)));
        var maps = JsonHelper.getJsonArray<MapModel>(ShippedContentText(resource));
        // Opens the levels in the array itself, so it has to run before the array is written out.
        GameHelpCtr.OpenLevelsUpTo(maps, 4);
        return JsonHelper.toJsonArray(maps);
    }

    private static string ShippedContentText(string resource) => Resources.LoadRequired<TextAsset>(resource).Text;
}
