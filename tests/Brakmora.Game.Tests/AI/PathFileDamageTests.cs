/*
 * Feeds PathFile.Load damaged, undecodable and valid path files through the world's content
 * folder, and checks both the result and the logged errors. A rejected file must give null and
 * exactly one error line that names its address, so a bad file can be traced from the log alone.
 * One test goes a step further and lets a driver run without a usable line, to show that the
 * failure ends in a kart at rest.
 */
using Brakmora.AI;

namespace Brakmora.Game.Tests.AI;

public sealed class PathFileDamageTests : IDisposable
{
    private readonly AIWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Each row pairs a file's text with a fragment its error must contain. Line and point numbers
    /// count from 0. The size rows sit one past their limit, and the last pads a valid file with
    /// trailing spaces, so only its length can be at fault. 1e39 overflows a float, while 3e7 fits
    /// one and is still refused, so the accepted range is narrower than the type's.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "not json", "damaged" },
        { "{\"paths\":[{\"points\":[{\"x\":1,\"y\":2,\"z\":3}]}", "damaged" },
        { "[]", "damaged" },
        { "null", "damaged" },
        { "{}", "no line" },
        { "{\"paths\":[]}", "no line" },
        { "{\"paths\":[{}]}", "line 0 has no points" },
        { "{\"paths\":[{\"points\":[{\"x\":1,\"y\":2,\"z\":3}]},{\"points\":[]}]}", "line 1 has no points" },
        { "{\"paths\":[null]}", "line 0 has no points" },
        { "{\"paths\":[{\"points\":[{\"x\":1,\"y\":2}]}]}", "lacks" },
        { "{\"paths\":[{\"points\":[{\"x\":\"1\",\"y\":2,\"z\":3}]}]}", "must be a number" },
        { "{\"paths\":[{\"points\":[[1,2,3]]}]}", "must be an object" },
        { "{\"paths\":[{\"points\":[{\"x\":1e39,\"y\":2,\"z\":3}]}]}", "out of range" },
        { "{\"paths\":[{\"points\":[{\"x\":1,\"y\":2,\"z\":3},{\"x\":1,\"y\":3e7,\"z\":3}]}]}", "line 0 point 1" },
        { "{\"paths\":[{\"points\":[{\"x\":1,\"y\":2,\"z\":3,\"x\":4}]}]}", "\"x\" twice" },
        { "{\"paths\":[{\"points\":[{\"x\":1,\"y\":2,\"z\":3}]}],\"paths\":[]}", "paths" },
        { Lines(PathFile.MaxLines + 1, 1), $"more than the {PathFile.MaxLines}" },
        { Lines(1, PathFile.MaxLinePoints + 1), $"line 0 has {PathFile.MaxLinePoints + 1} points" },
        { Lines(1, 1) + new string(' ', PathFile.MaxFileLength), "more than the" },
    };

    // A file of that many lines of that many points each.
    private static string Lines(int lines, int points) =>
        "{\"paths\":[" + string.Join(",", Enumerable.Repeat("{\"points\":[" + string.Join(",", Enumerable.Repeat("{\"x\":1,\"y\":2,\"z\":3}", points)) + "]}", lines)) + "]}";

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedFileGivesOneErrorNamingItAndNoPath(string text, string reason)
    {
        m_World.ShipPathText(text);

        Assert.Null(PathFile.Load(AIWorld.Address));

        var error = Assert.Single(m_World.Errors.Lines);
        Assert.Contains("\"" + AIWorld.Address + "\"", error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void AFileThatIsNotUtf8GivesOneErrorNamingIt()
    {
        var file = Path.Combine(m_World.ContentRoot, AIWorld.Address + ".txt");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The byte 0xff never occurs in valid UTF-8, so decoding fails whatever the braces around
        // it say.
        File.WriteAllBytes(file, new byte[] { 0x7b, 0xff, 0xfe, 0x7d });

        Assert.Null(PathFile.Load(AIWorld.Address));

        var error = Assert.Single(m_World.Errors.Lines);
        Assert.Contains("\"" + AIWorld.Address + "\"", error);
    }

    /// <summary>
    /// With null no file is shipped and the error says "missing"; the other row lacks z and says
    /// "damaged".
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"paths\":[{\"points\":[{\"x\":0,\"y\":0}]}]}")]
    public void ADriverWithoutAUsablePathFileStaysStill(string? text)
    {
        if (text != null)
            m_World.ShipPathText(text);
        var (driver, kart) = m_World.AddDriver(new Vec3f(3f, 0f, 4f));

        m_World.Karts.Drive(3f);

        var error = Assert.Single(m_World.Errors.Lines);
        Assert.Contains(AIWorld.Address, error);
        Assert.Contains(text == null ? "missing" : "damaged", error);
        Assert.True(driver.PathFailed);
        Assert.Null(driver.road_datas);
        Assert.False(driver._AI_I!.IsUp());
        Assert.Equal(0f, kart.Velocity.Length(), 3);
        // Height is zeroed on the kart's side, so only x and z have to match the starting point.
        Assert.Equal(new Vec3f(3f, 0f, 4f), kart.Transform.Position with { Y = 0f });
    }

    [Fact]
    public void ReadsTheDocumentedFormatFromATxtFile()
    {
        // Keys may come in any order and an unknown one such as "note" is skipped, unlike a
        // repeated or missing coordinate.
        m_World.ShipPathText("{ \"paths\": [ { \"points\": [ {\"x\": 1.5, \"y\": -2, \"z\": 3, \"note\": \"start\"}, {\"z\": 6, \"y\": 0, \"x\": 0} ] } ] }", ".txt");

        var content = PathFile.Load(AIWorld.Address);

        Assert.NotNull(content);
        Assert.Equal(new[] { new Vec3f(1.5f, -2f, 3f), new Vec3f(0f, 0f, 6f) }, Assert.Single(content.paths).points);
        Assert.Empty(m_World.Errors.Lines);
    }
}
