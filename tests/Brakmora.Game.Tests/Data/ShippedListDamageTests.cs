/*
 * Replaces one shipped resource at a time with text that is valid JSON but makes no sense as
 * content, and checks that reading it throws a ContentException. ShippedContent puts the damaged
 * text in place, and GameHelpCtr then runs over a stored progress record. After the refusal the
 * player's files must hold what they held before. A final test reads the real shipped resources
 * the same way.
 */
using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Game.Tests.Loading;
using Brakmora.Game.Tests.TestSupport;

namespace Brakmora.Game.Tests.Data;

/// <summary>
/// A shipped list that parses but cannot be what the game ships (no levels, a level without a
/// number or a scene, a price below nothing) is a damaged shipped resource: refused by name, and
/// the player's progress is measured against nothing, so none of it is lowered.
/// </summary>
public sealed class ShippedListDamageTests : IDisposable
{
    private const string Info = "{\"_UID\":\"\",\"_Level\":4,\"_Gold\":2555,\"_CarName\":\"\",\"_UserName\":\"\"}";

    private readonly TempDataDir m_Data = new();

    public void Dispose() => m_Data.Dispose();

    /// <summary>
    /// Besides empty lists and records, the rows cover a repeated level number, scene and template
    /// names leading out of the folder, a negative price and a negative version.
    /// </summary>
    public static TheoryData<string, string> DamagedLists => new()
    {
        { ShippedText.Maps, "[{}]" },
        { ShippedText.Maps, "[]" },
        { ShippedText.Maps, "[{\"_Leve\":1,\"_SceneName\":\"Level1\",\"_Gold\":200},{\"_Leve\":1,\"_SceneName\":\"Level2\",\"_Gold\":300}]" },
        { ShippedText.Maps, "[{\"_Leve\":1,\"_SceneName\":\"../Level1\",\"_Gold\":200}]" },
        { ShippedText.Maps, "[{\"_Leve\":1,\"_SceneName\":\"Level1\",\"_Gold\":-200}]" },
        { ShippedText.Cars, "[{}]" },
        { ShippedText.Cars, "[]" },
        { ShippedText.Cars, "[{\"_show_name\":\"Dust Hopper\",\"_fbx_path\":\"/car_dusthopper\"}]" },
        { ShippedText.Version, "{\"_Cars\":-1,\"_Maps\":1,\"_Base\":1}" },
    };

    [Theory]
    [MemberData(nameof(DamagedLists))]
    public void A_shipped_list_that_parses_but_holds_nothing_raceable_is_refused_and_progress_stays(string resource, string text)
    {
        // Takes what follows the first slash, and the whole name if there is none, because IndexOf
        // then gives -1 and the range starts at 0.
        var name = resource[(resource.IndexOf('/') + 1)..];
        // Only the named resource is replaced, the others are passed as null. The using keeps the
        // replacement in place until the test ends.
        using var shipped = new ShippedContent(cars: name == "Cars" ? text : null, maps: name == "Maps" ? text : null, version: name == "Version" ? text : null);
        m_Data.Write(DataFile.PlayInfo, Info);
        // Stars and a best time give the level file something to lose; the other resources need no
        // such file.
        var progress = name == "Maps" ? "[{\"_Leve\":1,\"_SceneName\":\"Level1\",\"_StarNum\":3,\"_BastTime\":61000,\"_imgPath\":\"level1\",\"_Gold\":200,\"_IsLock\":false,\"_AssistBastTime\":0}]" : null;
        if (progress != null)
            m_Data.Write(DataFile.Maps, progress);
        var game = GameHelpCtr.GetInstance();

        var refused = Assert.Throws<ContentException>(() => ShippedText.Read(resource, Parser(resource)));

        Assert.Contains($"shipped resource \"{resource}\" is damaged", refused.Message);
        // The game's own accessors must pass the refusal on instead of returning an empty or
        // partial list.
        if (name == "Maps")
            Assert.Throws<ContentException>(() => game.GetMaps());
        if (name == "Cars")
            Assert.Throws<ContentException>(() => game.GetCars());
        // Saving after the refusal would write any lowered level or gold to disk, where the next
        // checks would find it.
        game.SavePlayInfo();
        Assert.Equal((4, 2555), (game._PlayInfo._Level, game._PlayInfo._Gold));
        // Info goes through JsonHelper as well, so only values count and not the formatting.
        Assert.Equal(JsonHelper.toJson(JsonHelper.getJson<PlayInfo>(Info)), m_Data.Read(DataFile.PlayInfo));
        if (progress != null)
            Assert.Equal(progress, m_Data.Read(DataFile.Maps));
        // The player's files are not at fault, so no warning may be raised about them.
        Assert.Empty(m_Data.Warnings);
    }

    [Fact]
    public void The_shipped_lists_are_whole()
    {
        // No assertion is needed, since a damaged resource makes Read throw.
        ShippedText.Read(ShippedText.Maps, JsonHelper.getJsonArray<MapModel>);
        ShippedText.Read(ShippedText.Cars, JsonHelper.getJsonArray<CarModel>);
        ShippedText.Read(ShippedText.Version, JsonHelper.getJson<VersionModel>);
    }

    /// <summary>
    /// The parsers return different types; they fit one delegate because each result is a reference
    /// type. The version resource takes the default arm.
    /// </summary>
    private static Func<string, object> Parser(string resource) => resource switch
    {
        ShippedText.Maps => JsonHelper.getJsonArray<MapModel>,
        ShippedText.Cars => JsonHelper.getJsonArray<CarModel>,
        _ => JsonHelper.getJson<VersionModel>,
    };
}
