/*
 * Pins down how JsonHelper reads text into records and arrays, both plainly and over defaults. A
 * plain read leaves missing fields at their type's default, while a read with a factory starts
 * from the record the factory gives and reports the missing keys through an out parameter. Text of
 * the wrong form has to end in a JsonException. PlayInfo stands for single records and MapModel
 * for arrays.
 */
using System.Text.Json;
using Brakmora.Data;

namespace Brakmora.Game.Tests.Data;

public class JsonHelperReadingTests
{
    [Fact]
    public void Missing_keys_leave_defaults_and_unknown_keys_are_ignored()
    {
        // An older progress file without the name fields, with a key this version does not know.
        var info = JsonHelper.getJson<PlayInfo>("{\"_Level\":3,\"_Retired\":{\"a\":[1,{\"b\":null}]},\"_Gold\":750}");

        Assert.Equal(3, info._Level);
        Assert.Equal(750, info._Gold);
        Assert.Null(info._UID);
        Assert.Null(info._UserName);
        // Writing turns the null strings into empty ones and drops the unknown _Retired key, so
        // the text differs from what was read.
        Assert.Equal("{\"_UID\":\"\",\"_Level\":3,\"_Gold\":750,\"_CarName\":\"\",\"_UserName\":\"\"}", JsonHelper.toJson(info));
    }

    [Fact]
    public void Keys_match_field_names_exactly()
    {
        // A key that differs only in case counts as unknown, so both numbers stay at 0.
        var info = JsonHelper.getJson<PlayInfo>("{\"_level\":3,\"_GOLD\":750}");

        Assert.Equal(0, info._Level);
        Assert.Equal(0, info._Gold);
    }

    [Fact]
    public void Any_white_space_is_accepted_and_null_strings_read_as_no_string()
    {
        var set = JsonHelper.getJson<PlaySet>("\r\n {\t\"_Music\" : true ,\n  \"_Controller\":4 } \n");
        // An explicit null is accepted for a string field, whereas null for a number such as
        // _Level is refused in the record theory below.
        var maps = JsonHelper.getJsonArray<MapModel>("\n[\n  { \"_Leve\" : 1, \"_SceneName\" : null },\n\t{\"_Leve\":2}\n]\n");

        Assert.True(set._Music);
        Assert.Equal(4, set._Controller);
        Assert.Equal(new[] { 1, 2 }, maps.Select(m => m._Leve));
        Assert.Null(maps[0]._SceneName);
    }

    [Fact]
    public void A_written_list_reads_back_field_for_field()
    {
        var maps = new[]
        {
            new MapModel { _Leve = 1, _SceneName = "Level1", _StarNum = 3, _BastTime = 95432, _imgPath = "level1", _Gold = 200, _IsLock = false },
            new MapModel { _Leve = 2, _SceneName = "Level2", _imgPath = "level2", _Gold = 300, _IsLock = true },
        };

        var text = JsonHelper.toJsonArray(maps);

        // Comparing the rewritten text covers all the fields at once and needs no equality on
        // MapModel.
        Assert.Equal(text, JsonHelper.toJsonArray(JsonHelper.getJsonArray<MapModel>(text)));
        Assert.Empty(JsonHelper.getJsonArray<MapModel>("[]"));
    }

    /// <summary>
    /// The rows cover blank and cut-off text, JSON of another kind, values of the wrong type and a
    /// second value after the first.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not json")]
    [InlineData("{\"_UID\":\"\",\"_Level\":3,\"_Go")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("42")]
    [InlineData("\"text\"")]
    [InlineData("{\"_Level\":\"3\"}")]
    [InlineData("{\"_Level\":1.5}")]
    [InlineData("{\"_Level\":null}")]
    [InlineData("{\"_UID\":5}")]
    [InlineData("{} {}")]
    public void A_record_text_not_of_the_expected_form_is_a_JsonException(string json)
    {
        // ThrowsAny also accepts types derived from JsonException, which System.Text.Json throws
        // for malformed text; Throws would demand the exact type.
        Assert.ThrowsAny<JsonException>(() => JsonHelper.getJson<PlayInfo>(json));
    }

    /// <summary>
    /// A null element spoils the whole array, even after a good one: no partial result comes back.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("null")]
    [InlineData("[null]")]
    [InlineData("[{\"_Leve\":1},null]")]
    [InlineData("[1]")]
    [InlineData("[[]]")]
    [InlineData("[{\"_Leve\":1}")]
    [InlineData("[{\"_Leve\":\"1\"}]")]
    [InlineData("[] {}")]
    // The wrapper the reader puts around an array must not let anything after it through.
    [InlineData("[{\"_Leve\":1}], \"extra\": 1")]
    [InlineData("[], \"array\": [{\"_Leve\":9}]")]
    [InlineData("[] ]")]
    [InlineData("[]}")]
    public void An_array_text_not_of_the_expected_form_is_a_JsonException(string json)
    {
        Assert.ThrowsAny<JsonException>(() => JsonHelper.getJsonArray<MapModel>(json));
    }

    /// <summary>
    /// In the second row the keys differ in case, so the defaults 1 and 100 stay and both names are
    /// reported. In the last row an explicit 0 or empty string counts as present and replaces the
    /// default.
    /// </summary>
    [Theory]
    // text -> level, gold, the keys said to be missing
    [InlineData("{\"_Gold\":500}", 1, 500, "_UID,_Level,_CarName,_UserName")]
    [InlineData("{\"_level\":3,\"_GOLD\":7}", 1, 100, "_UID,_Level,_Gold,_CarName,_UserName")]
    [InlineData("{}", 1, 100, "_UID,_Level,_Gold,_CarName,_UserName")]
    [InlineData("{\"_UID\":\"u\",\"_Level\":0,\"_Gold\":0,\"_CarName\":\"\",\"_UserName\":\"\"}", 0, 0, "")]
    public void A_record_read_over_defaults_keeps_them_for_missing_keys_and_names_those(string json, int level, int gold, string missing)
    {
        var info = JsonHelper.getJson(json, () => new PlayInfo { _UID = "", _Level = 1, _Gold = 100, _CarName = "", _UserName = "" }, out var lacking);

        Assert.Equal((level, gold), (info._Level, info._Gold));
        Assert.Equal(missing, string.Join(",", lacking));
    }

    [Fact]
    public void An_array_read_over_defaults_takes_each_elements_own_default_and_names_the_missing_keys()
    {
        // Keyed by level number, while the text below lists level 2 first, so matching defaults by
        // position would give wrong values.
        var shipped = new Dictionary<int, MapModel>
        {
            [1] = new() { _Leve = 1, _SceneName = "Level1", _Gold = 200, _IsLock = false },
            [2] = new() { _Leve = 2, _SceneName = "Level2", _Gold = 300, _IsLock = true },
        };

        // The factory receives the element as already read, which is how it can look up _Leve. It
        // builds a new MapModel each time, so the shipped records stay out of the reader's hands.
        var maps = JsonHelper.getJsonArray<MapModel>(
            "[{\"_Leve\":2,\"_StarNum\":3},{\"_Leve\":1,\"_SceneName\":\"Mine\",\"_StarNum\":1,\"_BastTime\":5,\"_imgPath\":\"\",\"_Gold\":1,\"_IsLock\":true}]",
            read => shipped.TryGetValue(read._Leve, out var s) ? new MapModel { _Leve = s._Leve, _SceneName = s._SceneName, _Gold = s._Gold, _IsLock = s._IsLock } : new MapModel(),
            out var missing);

        // The first element gives only _Leve 2 and _StarNum 3; its scene, gold 300 and lock come
        // from shipped level 2.
        Assert.Equal(("Level2", 3, 300, true), (maps[0]._SceneName, maps[0]._StarNum, maps[0]._Gold, maps[0]._IsLock));
        Assert.Equal(("Mine", 1, 1, true), (maps[1]._SceneName, maps[1]._StarNum, maps[1]._Gold, maps[1]._IsLock));
        // The index is the position in the text, not the level: [0] is level 2. A key is named
        // even when its default is just 0, as with _AssistBastTime.
        Assert.Equal(["[0]._SceneName", "[0]._BastTime", "[0]._imgPath", "[0]._Gold", "[0]._IsLock", "[0]._AssistBastTime", "[1]._AssistBastTime"], missing);
    }
}
