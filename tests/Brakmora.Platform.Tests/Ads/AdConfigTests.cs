/*
 * Checks how AdConfig.Load layers its values: built-in rules first, then the shipped Ads/ads.json,
 * then an override file in the data directory. A good override changes only what it names. A
 * damaged one is renamed with ".bad" and logged in one warning while the shipped values serve,
 * whereas a number out of range is held to its limit and the file stays in place. Tests lay down
 * the files, call Load, then compare the resulting rules, the warnings and what is left on disk.
 */
using System.Runtime.Versioning;
using System.Text;
using Brakmora.Engine;
using Brakmora.Platform.Ads;
using Brakmora.Platform.Tests.ContentDelivery;

namespace Brakmora.Platform.Tests.Ads;

public sealed class AdConfigTests : IDisposable
{
    /// <summary>
    /// With this file alone, "today_gold" resolves to (true, 1.5, 0, 4, 6): the load time comes
    /// from the rewarded default, the hourly cap and view time from the placement. An
    /// AdPlacementRule lists available, load seconds, cap per run, cap per hour and view seconds,
    /// in that order.
    /// </summary>
    private const string Shipped = """
        {
          "appKey": "0a1b2c3d",
          "rewarded": {
            "default": { "loadSeconds": 1.5, "viewSeconds": 5 },
            "placements": { "today_gold": { "capPerHour": 4, "viewSeconds": 6 } }
          },
          "interstitial": { "default": { "loadSeconds": 2 } }
        }
        """;

    private readonly AdNetworkFixture m_Ads = new();
    private readonly ContentFolder m_Content = new();

    public void Dispose()
    {
        m_Content.Dispose();
        m_Ads.Dispose();
    }

    private string OverridePath => m_Ads.DataDirectory + AdConfig.OverrideFile;

    [Fact]
    public void TheOverrideChangesOnlyWhatItNames()
    {
        m_Content.Write("Ads/ads.json", Shipped);
        File.WriteAllText(OverridePath, """
            {
              "appKey": "ffff0000",
              "rewarded": { "placements": { "today_gold": { "available": false }, "extra": { "capPerRun": 2 } } },
              "interstitial": { "default": { "viewSeconds": 1 } }
            }
            """);

        var config = AdConfig.Load();

        Assert.Equal("ffff0000", config.appKey);
        // Only availability comes from the override; the cap of 4 and the 6 seconds survive from
        // the shipped placement.
        Assert.Equal(new AdPlacementRule(false, 1.5f, 0, 4, 6f), config.Rewarded("today_gold"));
        // A placement found only in the override takes whatever it leaves out from the shipped
        // rewarded default.
        Assert.Equal(new AdPlacementRule(true, 1.5f, 2, 0, 5f), config.Rewarded("extra"));
        Assert.Equal(new AdPlacementRule(true, 1.5f, 0, 0, 5f), config.Rewarded("unnamed"));
        // Defaults merge key by key too: 2 seconds of loading from the shipped file, 1 second of
        // viewing from the override.
        Assert.Equal(new AdPlacementRule(true, 2f, 0, 0, 1f), config.Interstitial("begin_game_insert"));
        Assert.Empty(m_Ads.Log.Warnings);
        Assert.True(File.Exists(OverridePath));
    }

    /// <summary>
    /// Pairs an override text with a fragment its warning must contain. The cases cover JSON that
    /// is cut short, a root that is no object, null in place of an object, a repeated key and
    /// values of the wrong type, such as a number for appKey or 2.5 for a cap.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles() => new()
    {
        { "{ \"rewarded\": ", "" },
        { "[1, 2]", "not a JSON object" },
        { "null", "not a JSON object" },
        { "{ \"rewarded\": null }", "rewarded must be an object" },
        { "{ \"rewarded\": { \"placements\": { \"x\": { \"available\": \"yes\" } } } }", "" },
        { "{ \"rewarded\": { \"placements\": { \"x\": null } } }", "rewarded.placements.x must be an object" },
        { "{ \"appKey\": \"a\", \"appKey\": \"b\" }", "" },
        { "{ \"appKey\": 12345678 }", "" },
        { "{ \"rewarded\": { \"default\": { \"capPerRun\": 2.5 } } }", "" },
        { "{ \"rewarded\": { \"default\": { \"viewSeconds\": \"1e39\" } } }", "" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedOverrideIsMovedAsideAndTheShippedValuesServe(string text, string problem)
    {
        m_Content.Write("Ads/ads.json", Shipped);
        File.WriteAllText(OverridePath, text);

        var config = AdConfig.Load();

        Assert.Equal("0a1b2c3d", config.appKey);
        // Equal to the shipped rule, so nothing from the damaged override was kept.
        Assert.Equal(new AdPlacementRule(true, 1.5f, 0, 4, 6f), config.Rewarded("today_gold"));
        var warning = Assert.Single(m_Ads.Log.Warnings);
        Assert.Contains(OverridePath, warning);
        Assert.Contains(problem, warning);
        Assert.False(File.Exists(OverridePath));
        // The player's text is kept unchanged under the new name, not deleted.
        Assert.Equal(text, File.ReadAllText(OverridePath + ".bad"));
    }

    [Fact]
    public void AnOverrideThatIsNotUtf8IsDamagedToo()
    {
        m_Content.Write("Ads/ads.json", Shipped);
        // The bytes 0xFF and 0xFE never occur in UTF-8. They sit inside an otherwise well-formed
        // string value, so the encoding alone is what makes the file damaged.
        File.WriteAllBytes(OverridePath, [.. Encoding.UTF8.GetBytes("{ \"appKey\": \""), 0xff, 0xfe, .. Encoding.UTF8.GetBytes("\" }")]);

        var config = AdConfig.Load();

        Assert.Equal("0a1b2c3d", config.appKey);
        Assert.Contains(OverridePath, Assert.Single(m_Ads.Log.Warnings));
        Assert.True(File.Exists(OverridePath + ".bad"));
    }

    /// <summary>
    /// A null case writes no shipped file at all; the other two write one that cannot be used.
    /// </summary>
    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("{ \"rewarded\": { \"default\": { \"viewSeconds\": \"long\" } } }", "is damaged")]
    [InlineData("{ \"rewarded\": null }", "rewarded must be an object")]
    public void WithoutAUsableShippedFileTheBuiltInValuesServeUnderTheOverride(string? shipped, string problem)
    {
        if (shipped != null)
            m_Content.Write("Ads/ads.json", shipped);
        File.WriteAllText(OverridePath, "{ \"rewarded\": { \"placements\": { \"today_gold\": { \"capPerRun\": 3 } } } }");

        var config = AdConfig.Load();

        Assert.Null(config.appKey);
        // The override still applies, now on top of the built-in rule: its cap per run of 3 is the
        // only difference.
        Assert.Equal(AdConfig.BuiltInRewarded with { CapPerRun = 3 }, config.Rewarded("today_gold"));
        Assert.Equal(AdConfig.BuiltInInterstitial, config.Interstitial("begin_game_insert"));
        var warning = Assert.Single(m_Ads.Log.Warnings);
        Assert.Contains("Ads/ads", warning);
        Assert.Contains(problem, warning);
        // The fault lies in the shipped file, so the valid override must not be moved aside for
        // it.
        Assert.True(File.Exists(OverridePath));
    }

    /// <summary>
    /// Rows give the override's property, the text the warning must name and the resulting rule.
    /// Values above the limit become the maximum and those below zero become 0. 1e39 is beyond
    /// float, 1e400 beyond double and 2147483648 one past the largest int, so a plain conversion
    /// would overflow or fail before a range check.
    /// </summary>
    public static TheoryData<string, string, AdPlacementRule> OutOfRange() => new()
    {
        { "\"viewSeconds\": 1e39", "viewSeconds 1e39", new(true, 1.5f, 0, 4, AdConfig.MaxViewSeconds) },
        { "\"viewSeconds\": 1e400", "viewSeconds 1e400", new(true, 1.5f, 0, 4, AdConfig.MaxViewSeconds) },
        { "\"viewSeconds\": -0.5", "viewSeconds -0.5", new(true, 1.5f, 0, 4, 0f) },
        { "\"loadSeconds\": -2147483648", "loadSeconds -2147483648", new(true, 0f, 0, 4, 6f) },
        { "\"loadSeconds\": 3.4e38", "loadSeconds 3.4e38", new(true, AdConfig.MaxLoadSeconds, 0, 4, 6f) },
        { "\"capPerRun\": -2", "capPerRun -2", new(true, 1.5f, 0, 4, 6f) },
        { "\"capPerHour\": 2147483648", "capPerHour 2147483648", new(true, 1.5f, 0, AdConfig.MaxCap, 6f) },
        { "\"capPerHour\": -1e300", "capPerHour -1e300", new(true, 1.5f, 0, 0, 6f) },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void ANumberOutOfItsRangeIsHeldToItWithOneWarningAndTheRestOfTheOverrideServes(string value, string named, AdPlacementRule expected)
    {
        m_Content.Write("Ads/ads.json", Shipped);
        // With two dollar signs only doubled braces insert a value; single ones are plain JSON.
        File.WriteAllText(OverridePath, $$"""{ "appKey": "ffff0000", "rewarded": { "placements": { "today_gold": { {{value}} } } } }""");

        var config = AdConfig.Load();

        Assert.Equal(expected, config.Rewarded("today_gold"));
        Assert.Equal("ffff0000", config.appKey);
        var warning = Assert.Single(m_Ads.Log.Warnings);
        Assert.Contains(OverridePath, warning);
        // The warning gives the full path of the property and the number as it was written in the
        // file.
        Assert.Contains("rewarded.placements.today_gold." + named, warning);
        Assert.Contains("held to", warning);
        // Unlike a damaged override, one with a number out of range stays where it is.
        Assert.True(File.Exists(OverridePath));
    }

    [Fact]
    public void AShippedNumberOutOfRangeIsHeldToItToo()
    {
        m_Content.Write("Ads/ads.json", """{ "interstitial": { "default": { "viewSeconds": 86400 } } }""");

        var config = AdConfig.Load();

        // Only the view time is held to its limit; the rest of the rule stays built in, as the
        // file names nothing else.
        Assert.Equal(AdConfig.BuiltInInterstitial with { ViewSeconds = AdConfig.MaxViewSeconds }, config.Interstitial("begin_game_insert"));
        var warning = Assert.Single(m_Ads.Log.Warnings);
        Assert.Contains("\"Ads/ads\"", warning);
        Assert.Contains("interstitial.default.viewSeconds 86400", warning);
    }

    public static TheoryData<OddEntry> OddEntriesEvenForRoot() => [.. OddEntries.EvenForRoot];

    [Theory]
    [MemberData(nameof(OddEntriesEvenForRoot))]
    public void AnOverrideThatIsNoPlainFileIsOneWarningNamingItIsMovedAsideAndTheShippedValuesServe(OddEntry kind)
    {
        AssertOddOverride(kind);
    }

    /// <summary>
    /// Kept apart from the other odd entries because permission bits do not stop root from reading
    /// a file.
    /// </summary>
    [NotRootTheory]
    [InlineData(OddEntry.Unreadable)]
    public void AnOverrideThatMayNotBeReadIsOneWarningNamingItIsMovedAsideAndTheShippedValuesServe(OddEntry kind)
    {
        AssertOddOverride(kind);
    }

    /// <summary>
    /// Files under /proc commonly report a length of zero yet yield data, so a size check alone
    /// cannot judge them.
    /// </summary>
    [Theory]
    [InlineData("/proc/self/mem")]
    [InlineData("/proc/self/cmdline")]
    public void AnOverrideThatLeadsIntoProcIsDamaged(string target)
    {
        m_Content.Write("Ads/ads.json", Shipped);
        File.CreateSymbolicLink(OverridePath, target);

        var config = AdConfig.Load();

        Assert.Equal("0a1b2c3d", config.appKey);
        Assert.Contains(OverridePath, Assert.Single(m_Ads.Log.Warnings));
        // The link itself was renamed and still points to the same target, which was left alone.
        Assert.Equal(target, new FileInfo(OverridePath + ".bad").LinkTarget);
    }

    [Fact]
    public void AnOverrideWithALoneSurrogateIsDamagedAndAByteOrderMarkIsNot()
    {
        m_Content.Write("Ads/ads.json", Shipped);
        // A lone high surrogate as UTF-8 would write it (CESU style): not valid UTF-8.
        File.WriteAllBytes(OverridePath, [.. Encoding.UTF8.GetBytes("{ \"appKey\": \""), 0xED, 0xA0, 0x80, .. Encoding.UTF8.GetBytes("\" }")]);

        Assert.Equal("0a1b2c3d", AdConfig.Load().appKey);
        Assert.Contains(OverridePath, Assert.Single(m_Ads.Log.Warnings));
        Assert.True(File.Exists(OverridePath + ".bad"));

        // A leading EF BB BF is the UTF-8 byte order mark, which must be accepted. The log still
        // holds the warning from the first load, so a single entry afterwards means this load
        // added none.
        File.WriteAllBytes(OverridePath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{ \"appKey\": \"0000ffff\" }")]);
        Assert.Equal("0000ffff", AdConfig.Load().appKey);
        Assert.Single(m_Ads.Log.Warnings);
    }

    /// <summary>
    /// Skipped for root, whom a directory without write permission would not keep from renaming the
    /// file.
    /// </summary>
    [NotRootTheory]
    [InlineData(OddEntry.Fifo)]
    [InlineData(OddEntry.Directory)]
    [UnsupportedOSPlatform("windows")]
    public void AnOverrideThatCannotBeMovedAsideIsStillOneWarningAndTheShippedValuesServe(OddEntry kind)
    {
        m_Content.Write("Ads/ads.json", Shipped);
        OddEntries.Make(kind, OverridePath, AdConfig.MaxBytes + 1);
        // Renaming changes the directory, so taking away its write permission makes the move to
        // ".bad" fail while the entry can still be reached.
        File.SetUnixFileMode(m_Ads.DataDirectory, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var config = AdConfig.Load();

            Assert.Equal("0a1b2c3d", config.appKey);
            // The unusable override and the failed move must share one warning.
            var warning = Assert.Single(m_Ads.Log.Warnings);
            Assert.Contains(OverridePath, warning);
            Assert.Contains("could not be moved aside", warning);
        }
        finally
        {
            // Restored even after a failed assertion, since the fixture could not otherwise clean
            // up the directory's contents.
            File.SetUnixFileMode(m_Ads.DataDirectory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// Shared by the root and non-root theories: makes the odd entry at the override's path, loads,
    /// and expects shipped values, one warning and the entry renamed.
    /// </summary>
    private void AssertOddOverride(OddEntry kind)
    {
        m_Content.Write("Ads/ads.json", Shipped);
        OddEntries.Make(kind, OverridePath, AdConfig.MaxBytes + 1);

        // Opening a FIFO that has no writer can block forever, so the load runs as a task with a
        // time limit and a hang becomes a failure.
        var load = Task.Run(AdConfig.Load);
        Assert.True(load.Wait(TimeSpan.FromSeconds(20)), $"reading an override that is {kind} never ended");

        Assert.Equal("0a1b2c3d", load.Result.appKey);
        Assert.Equal(new AdPlacementRule(true, 1.5f, 0, 4, 6f), load.Result.Rewarded("today_gold"));
        var warning = Assert.Single(m_Ads.Log.Warnings);
        Assert.Contains(OverridePath, warning);
        Assert.Contains("moved aside", warning);
        // File.Exists answers false for a directory, so the check asks whether an entry of
        // whatever kind is present.
        Assert.False(RegularFile.EntryExists(OverridePath));
        Assert.True(RegularFile.EntryExists(OverridePath + ".bad"));
    }
}
