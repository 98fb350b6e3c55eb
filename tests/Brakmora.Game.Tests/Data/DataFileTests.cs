using System.Text;
using Brakmora.Data;
using Brakmora.Game.Tests.TestSupport;

namespace Brakmora.Game.Tests.Data;

public class DataFileTests
{
    private const string InfoFile = "/playInfo.json";

    [Fact]
    public void A_missing_file_is_no_value_and_nothing_else()
    {
        using var dir = new TempDataDir();

        Assert.False(DataFile.TryRead(dir.PathOf(InfoFile), JsonHelper.getJson<PlayInfo>, out var info));

        Assert.Null(info);
        Assert.Empty(dir.FileNames());
        Assert.Empty(dir.Warnings);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sound_file_is_read_and_left_alone(bool withByteOrderMark)
    {
        using var dir = new TempDataDir();
        var text = "{\"_Level\":4,\"_Gold\":900}";
        File.WriteAllText(dir.PathOf(InfoFile), text, new UTF8Encoding(withByteOrderMark));

        Assert.True(DataFile.TryRead(dir.PathOf(InfoFile), JsonHelper.getJson<PlayInfo>, out var info));

        Assert.Equal(4, info._Level);
        Assert.Equal(new[] { "playInfo.json" }, dir.FileNames());
        Assert.Empty(dir.Warnings);
    }

    public static TheoryData<byte[]> DamagedContents => new()
    {
        Encoding.UTF8.GetBytes("{\"_UID\":\"\",\"_Level\":3,\"_Go"),
        Encoding.UTF8.GetBytes("[]"),
        Array.Empty<byte>(),
        // Invalid UTF-8 inside a string: a lenient decoder would read it as other text.
        new byte[] { (byte)'{', (byte)'"', (byte)'_', (byte)'U', (byte)'I', (byte)'D', (byte)'"', (byte)':', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)'}' },
    };

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void A_damaged_file_is_logged_and_moved_aside_whole_replacing_an_older_one(byte[] damaged)
    {
        using var dir = new TempDataDir();
        File.WriteAllBytes(dir.PathOf(InfoFile), damaged);
        File.WriteAllText(dir.PathOf(InfoFile + ".bad"), "older damage");

        Assert.False(DataFile.TryRead(dir.PathOf(InfoFile), JsonHelper.getJson<PlayInfo>, out _));

        Assert.Equal(new[] { "playInfo.json.bad" }, dir.FileNames());
        Assert.Equal(damaged, File.ReadAllBytes(dir.PathOf(InfoFile + ".bad")));
        Assert.Contains(dir.PathOf(InfoFile), Assert.Single(dir.Warnings));
    }
}
