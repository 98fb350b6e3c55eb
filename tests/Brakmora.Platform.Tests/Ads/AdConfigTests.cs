/*
 * Checks how AdConfig.Load builds ad rules from layers: built-in values at the bottom, then the
 * shipped Ads/ads.json, then an override file in the data directory. Each test writes one or both
 * files, calls Load and compares the resulting rules, the logged warnings and what became of the
 * override file. A damaged layer is dropped whole and the layers beneath it still serve.
 * AdNetworkFixture must exist before Load runs, as it sets the data directory and collects the
 * warnings; the ad network itself is not started.
 */
using System.Text;
using Brakmora.Platform.Ads;
using Brakmora.Platform.Tests.ContentDelivery;

namespace Brakmora.Platform.Tests.Ads;

public sealed class AdConfigTests : IDisposable
{
    /// <summary>
    /// Sets some values as unit defaults and others for today_gold alone, so an expected rule shows
    /// which layer each number came from.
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

    /// <summary>
    /// The two parts are joined with no separator added, so the path lies inside the data directory
    /// only if OverrideFile starts with one.
    /// </summary>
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
        // The override gives false, the shipped default 1.5, and the shipped placement 4 per hour
        // and 6 seconds. Neither file sets a cap per run, so the built-in 0 stays.
        Assert.Equal(new AdPlacementRule(false, 1.5f, 0, 4, 6f), config.Rewarded("today_gold"));
        // A placement named just in the override still inherits the shipped unit defaults, here
        // 1.5 and 5.
        Assert.Equal(new AdPlacementRule(true, 1.5f, 2, 0, 5f), config.Rewarded("extra"));
        Assert.Equal(new AdPlacementRule(true, 1.5f, 0, 0, 5f), config.Rewarded("unnamed"));
        // The two default blocks merge value by value: loading 2 comes from the shipped file,
        // viewing 1 from the override.
        Assert.Equal(new AdPlacementRule(true, 2f, 0, 0, 1f), config.Interstitial("begin_game_insert"));
        Assert.Empty(m_Ads.Log.Warnings);
        Assert.True(File.Exists(OverridePath));
    }

    /// <summary>
    /// Covers broken JSON, a wrong root, wrong types, negative numbers, a duplicate key and 1e39,
    /// which is beyond the range of a float. Where a row names a dotted path, the warning must
    /// point to that very value.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles() => new()
    {
        { "{ \"rewarded\": ", "" },
        { "[1, 2]", "not a JSON object" },
        { "null", "not a JSON object" },
        { "{ \"rewarded\": null }", "rewarded must be an object" },
        { "{ \"rewarded\": { \"default\": { \"loadSeconds\": -1 } } }", "rewarded.default.loadSeconds" },
        { "{ \"interstitial\": { \"placements\": { \"x\": { \"viewSeconds\": 1e39 } } } }", "" },
        { "{ \"interstitial\": { \"placements\": { \"x\": { \"capPerRun\": -2 } } } }", "interstitial.placements.x.capPerRun" },
        { "{ \"rewarded\": { \"placements\": { \"x\": { \"available\": \"yes\" } } } }", "" },
        { "{ \"rewarded\": { \"placements\": { \"x\": null } } }", "rewarded.placements.x must be an object" },
        { "{ \"appKey\": \"a\", \"appKey\": \"b\" }", "" },
        { "{ \"appKey\": 12345678 }", "" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedOverrideIsMovedAsideAndTheShippedValuesServe(string text, string problem)
    {
        m_Content.Write("Ads/ads.json", Shipped);
        File.WriteAllText(OverridePath, text);

        var config = AdConfig.Load();

        // Two rows contain an appKey of their own, so this also proves that nothing from a refused
        // override seeps through.
        Assert.Equal("0a1b2c3d", config.appKey);
        Assert.Equal(new AdPlacementRule(true, 1.5f, 0, 4, 6f), config.Rewarded("today_gold"));
        var warning = Assert.Single(m_Ads.Log.Warnings);
        Assert.Contains(OverridePath, warning);
        Assert.Contains(problem, warning);
        Assert.False(File.Exists(OverridePath));
        // The text must survive unchanged under the .bad name, so the user's edits are not lost.
        Assert.Equal(text, File.ReadAllText(OverridePath + ".bad"));
    }

    [Fact]
    public void AnOverrideThatIsNotUtf8IsDamagedToo()
    {
        m_Content.Write("Ads/ads.json", Shipped);
        // The bytes 0xff and 0xfe never occur in valid UTF-8. The JSON around them is complete, so
        // a decoder that quietly swapped them for replacement characters would accept the file and
        // fail this test.
        File.WriteAllBytes(OverridePath, [.. Encoding.UTF8.GetBytes("{ \"appKey\": \""), 0xff, 0xfe, .. Encoding.UTF8.GetBytes("\" }")]);

        var config = AdConfig.Load();

        Assert.Equal("0a1b2c3d", config.appKey);
        Assert.Contains(OverridePath, Assert.Single(m_Ads.Log.Warnings));
        Assert.True(File.Exists(OverridePath + ".bad"));
    }

    /// <summary>
    /// A null shipped text means the file is not written at all. The last two rows have a single
    /// bad value, yet the whole shipped file is set aside.
    /// </summary>
    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("{ \"rewarded\": { \"default\": { \"viewSeconds\": \"long\" } } }", "is damaged")]
    [InlineData("{ \"rewarded\": { \"default\": { \"viewSeconds\": -5 } } }", "rewarded.default.viewSeconds")]
    public void WithoutAUsableShippedFileTheBuiltInValuesServeUnderTheOverride(string? shipped, string problem)
    {
        if (shipped != null)
            m_Content.Write("Ads/ads.json", shipped);
        File.WriteAllText(OverridePath, "{ \"rewarded\": { \"placements\": { \"today_gold\": { \"capPerRun\": 3 } } } }");

        var config = AdConfig.Load();

        Assert.Null(config.appKey);
        // The override's cap of 3 lands straight on the built-in rule, since there is no shipped
        // layer between them.
        Assert.Equal(AdConfig.BuiltInRewarded with { CapPerRun = 3 }, config.Rewarded("today_gold"));
        Assert.Equal(AdConfig.BuiltInInterstitial, config.Interstitial("begin_game_insert"));
        var warning = Assert.Single(m_Ads.Log.Warnings);
        Assert.Contains("Ads/ads", warning);
        Assert.Contains(problem, warning);
        // The override is not at fault here, so it must stay where it is.
        Assert.True(File.Exists(OverridePath));
    }
}
