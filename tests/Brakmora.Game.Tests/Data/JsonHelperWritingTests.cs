/*
 * Fixes the exact text JsonHelper writes for the game's records: key order, compact form,
 * escaping, number format and array layout. Expected strings are compared whole, so a renamed,
 * added or moved field shows up as a failure here. Some cases also read the text back to show that
 * nothing was lost.
 */
using Brakmora.Data;

namespace Brakmora.Game.Tests.Data;

public class JsonHelperWritingTests
{
    /// <summary>
    /// Each row pairs an untouched record with its full text. Strings that were never set must
    /// appear as empty ones, not as null or as absent keys.
    /// </summary>
    public static TheoryData<object, string> NewRecords => new()
    {
        { new CarModel(), "{\"_img_path\":\"\",\"_show_name\":\"\",\"_fbx_path\":\"\",\"_isLock\":false,\"_gold\":0,\"_Speed\":0,\"_Handling\":0,\"_Braking\":0,\"_audio_name\":\"\"}" },
        { new MapModel(), "{\"_Leve\":0,\"_SceneName\":\"\",\"_StarNum\":0,\"_BastTime\":0,\"_imgPath\":\"\",\"_Gold\":0,\"_IsLock\":false,\"_AssistBastTime\":0}" },
        { new PlayInfo(), "{\"_UID\":\"\",\"_Level\":0,\"_Gold\":0,\"_CarName\":\"\",\"_UserName\":\"\"}" },
        { new PlaySet(), "{\"_Music\":false,\"_Sound\":false,\"_ReveseCamera\":false,\"_Controller\":0,\"_SensitiveControl\":0}" },
        { new VersionModel(), "{\"_Cars\":0,\"_Maps\":0,\"_Base\":0}" },
    };

    [Theory]
    [MemberData(nameof(NewRecords))]
    public void A_new_record_has_every_key_in_declaration_order_and_no_string_written_as_empty(object record, string expected)
    {
        // The record arrives typed as object, so the writer has to go by its runtime type to find
        // any fields.
        Assert.Equal(expected, JsonHelper.toJson(record));
    }

    [Fact]
    public void Filled_records_are_written_compact_with_text_as_it_is()
    {
        // The show name mixes a non-ASCII letter and an apostrophe, which must stay as they are,
        // with double quotes, which must be escaped.
        var car = new CarModel
        {
            _img_path = "car_a", _show_name = "Zoë's \"Rocket\"", _fbx_path = "car_a", _isLock = true,
            _gold = 19500, _Speed = 145, _Handling = 0.16f, _Braking = 5800, _audio_name = "engine_a",
        };
        // The _BastTime of 5,000,000,000 is beyond the int range, so it would not survive being
        // written through a 32-bit number.
        var map = new MapModel { _Leve = 12, _SceneName = "Level12", _StarNum = 3, _BastTime = 5_000_000_000L, _imgPath = "level12", _Gold = 1200, _IsLock = true, _AssistBastTime = 71000 };

        Assert.Equal(
            "{\"_img_path\":\"car_a\",\"_show_name\":\"Zoë's \\\"Rocket\\\"\",\"_fbx_path\":\"car_a\",\"_isLock\":true,\"_gold\":19500,\"_Speed\":145,\"_Handling\":0.16,\"_Braking\":5800,\"_audio_name\":\"engine_a\"}",
            JsonHelper.toJson(car));
        Assert.Equal(
            "{\"_Leve\":12,\"_SceneName\":\"Level12\",\"_StarNum\":3,\"_BastTime\":5000000000,\"_imgPath\":\"level12\",\"_Gold\":1200,\"_IsLock\":true,\"_AssistBastTime\":71000}",
            JsonHelper.toJson(map));
    }

    [Theory]
    [InlineData(0.3f, "0.3")]
    [InlineData(0.15f, "0.15")]
    [InlineData(0.42f, "0.42")]
    [InlineData(1f, "1")]
    [InlineData(-2.5f, "-2.5")]
    public void Floats_are_written_in_their_shortest_round_trip_form(float handling, string expected)
    {
        var text = JsonHelper.toJson(new CarModel { _Handling = handling });

        // The closing comma makes the match exact: for 1f, a text of 1.0 would fail.
        Assert.Contains("\"_Handling\":" + expected + ",", text);
        // The comparison has no tolerance, so the short text must read back to the very same
        // float.
        Assert.Equal(handling, JsonHelper.getJson<CarModel>(text)._Handling);
    }

    [Fact]
    public void Arrays_are_the_element_texts_between_brackets_separated_by_commas()
    {
        var a = new VersionModel { _Cars = 1, _Maps = 2, _Base = 3 };
        var b = new VersionModel { _Cars = 4 };

        Assert.Equal("[]", JsonHelper.toJsonArray(Array.Empty<object>()));
        Assert.Equal("[" + JsonHelper.toJson(a) + "]", JsonHelper.toJsonArray(new object[] { a }));
        // The fields b never set are still written, as 0.
        Assert.Equal("[{\"_Cars\":1,\"_Maps\":2,\"_Base\":3},{\"_Cars\":4,\"_Maps\":0,\"_Base\":0}]", JsonHelper.toJsonArray(new object[] { a, b }));
    }

    [Fact]
    public void A_typed_record_array_is_written_by_each_element_s_own_type()
    {
        // The store hands its CarModel[] over as object[].
        var cars = new[] { new CarModel { _show_name = "A" }, new CarModel { _show_name = "B" } };

        var text = JsonHelper.toJsonArray(cars);

        // The whole array must equal the single-record texts joined by hand, so array writing
        // cannot drift from toJson.
        Assert.Equal("[" + JsonHelper.toJson(cars[0]) + "," + JsonHelper.toJson(cars[1]) + "]", text);
        Assert.Equal(new[] { "A", "B" }, JsonHelper.getJsonArray<CarModel>(text).Select(c => c._show_name));
    }
}
