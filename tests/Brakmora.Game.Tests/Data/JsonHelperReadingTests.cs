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
        Assert.Equal("{\"_UID\":\"\",\"_Level\":3,\"_Gold\":750,\"_CarName\":\"\",\"_UserName\":\"\"}", JsonHelper.toJson(info));
    }

    [Fact]
    public void Keys_match_field_names_exactly()
    {
        var info = JsonHelper.getJson<PlayInfo>("{\"_level\":3,\"_GOLD\":750}");

        Assert.Equal(0, info._Level);
        Assert.Equal(0, info._Gold);
    }

    [Fact]
    public void Any_white_space_is_accepted_and_null_strings_read_as_no_string()
    {
        var set = JsonHelper.getJson<PlaySet>("\r\n {\t\"_Music\" : true ,\n  \"_Controller\":4 } \n");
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

        Assert.Equal(text, JsonHelper.toJsonArray(JsonHelper.getJsonArray<MapModel>(text)));
        Assert.Empty(JsonHelper.getJsonArray<MapModel>("[]"));
    }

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
        Assert.ThrowsAny<JsonException>(() => JsonHelper.getJson<PlayInfo>(json));
    }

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
    public void An_array_text_not_of_the_expected_form_is_a_JsonException(string json)
    {
        Assert.ThrowsAny<JsonException>(() => JsonHelper.getJsonArray<MapModel>(json));
    }
}
