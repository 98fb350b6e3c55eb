/*
 * Checks what a showing ad puts on screen: the card with a house ad's text and picture, the plain
 * card when there are no house ads, and the overlay's hold over the game beneath it. Start readies
 * a network whose videos load at once; a test then shows a rewarded video and reads the overlay's
 * objects by their path, such as "card/title". Those reads must come before the ad is closed,
 * because closing takes the overlay away.
 */
using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Engine.Rendering;
using Brakmora.Engine.UI;
using Brakmora.Platform.Ads;
using static Brakmora.Platform.Tests.Ads.AdNetworkFixture;

namespace Brakmora.Platform.Tests.Ads;

public sealed class AdOverlayTests : IDisposable
{
    private readonly AdNetworkFixture m_Ads = new();

    public void Dispose() => m_Ads.Dispose();

    /// <summary>Starts the network with every video there at once and running <paramref name="viewSeconds"/>.</summary>
    private void Start(float viewSeconds = 0f)
    {
        var config = new AdConfig();
        config.rewarded.@default = new AdPlacementSettings { loadSeconds = 0f, viewSeconds = viewSeconds };
        m_Ads.Init(config);
        // The zero-second load still needs a step to arrive; after it a test can show a video
        // straight away.
        m_Ads.Host.Step();
    }

    [Fact]
    public void HouseAdsShowInTurnWithTheirPictureFittedOrTheirFirstLetter()
    {
        Start();
        var wide = new Sprite(new Texture("wide", 200, 100, new byte[200 * 100 * 4]));
        AdNetwork.HouseAds =
        [
            new HouseAd("Alpha", "first line", () => wide),
            new HouseAd("beta", "second line"),
            new HouseAd("Gamma", "third line", () => throw new InvalidDataException("picture damaged")),
        ];
        var seen = new List<(string? Title, string? Line, string? Letter, Sprite? Picture, Vector2 PictureSize, Color Card)>();

        // Four shows over three ads: the fourth must come round to "Alpha" again.
        for (var i = 0; i < 4; i++)
        {
            AdNetwork.ShowRewardedVideo("today_gold");
            // An ad shown by its letter has no image object, so sprite and size come out as null
            // and zero for it.
            var image = Overlay("card/picture/image")?.GetComponent<Image>();
            seen.Add((TextOf("card/title"), TextOf("card/line"), TextOf("card/picture/letter"), image?.Sprite,
                image?.RectTransform.SizeDelta ?? Vector2.Zero, Overlay("card")!.GetComponent<Image>()!.Color));
            // Closes the ad before the next turn, as a show requested while one is on screen is
            // refused.
            m_Ads.Press(Key.Escape);
        }

        // The 200 by 100 picture is scaled by 1.8 to 360 by 180, which keeps its shape of two to
        // one.
        Assert.Equal(("Alpha", "first line", null, wide, new Vector2(360f, 180f)), (seen[0].Title, seen[0].Line, seen[0].Letter, seen[0].Picture, seen[0].PictureSize));
        Assert.Equal(("beta", "second line", "B", null), (seen[1].Title, seen[1].Line, seen[1].Letter, seen[1].Picture));
        // A picture that throws while loading does not stop the show: the card falls back to the
        // first letter, as it does for "beta", which has no picture at all. "beta" also shows that
        // the letter is put in upper case.
        Assert.Equal(("Gamma", "G", null), (seen[2].Title, seen[2].Letter, seen[2].Picture));
        Assert.Equal("Alpha", seen[3].Title);
        // The colour changes with each show and not with the ad, since both shows of "Alpha" are
        // among the four distinct ones.
        Assert.Equal(4, seen.Select(s => s.Card).Distinct().Count());
        // Only the picture that failed is worth a warning; an ad without one is an ordinary case.
        var warning = Assert.Single(m_Ads.Log.Warnings);
        Assert.Contains("Gamma", warning);
        Assert.Contains("picture damaged", warning);
    }

    [Fact]
    public void WithoutHouseAdsAPlainCardShows()
    {
        // HouseAds is left unset here, so the card takes its stock title, and the letter follows
        // from that title.
        Start();
        AdNetwork.ShowRewardedVideo("today_gold");

        Assert.Equal("Advertisement", TextOf("card/title"));
        Assert.Equal("A", TextOf("card/picture/letter"));
    }

    [Fact]
    public void TheOverlayCoversTheGameAndOutlivesASceneLoad()
    {
        var clicks = 0;
        var game = new SceneObject("GameCanvas");
        game.AddComponent<Canvas>().SortOrder = 100;
        var button = RectTransform.Create("button", game.Transform);
        // Anchors from zero to one with no extra size stretch the button over its whole parent, so
        // a click at any point of the canvas would reach it.
        button.AnchorMin = Vector2.Zero;
        button.AnchorMax = Vector2.One;
        button.SizeDelta = Vector2.Zero;
        button.SceneObject.AddComponent<Image>();
        button.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        SceneManager.RegisterBuiltIn("NextScene", _ => new SceneObject("next"));
        Start(viewSeconds: 2f);
        // Press and release fall in separate steps, so the UI sees the button go down in one frame
        // and up in a later one.
        void ClickAt(Vector2 point)
        {
            m_Ads.Devices.MoveMouse(point);
            m_Ads.Devices.Press(MouseButton.Left);
            m_Ads.Host.Step();
            m_Ads.Devices.Release(MouseButton.Left);
            m_Ads.Host.Step();
        }
        // Proves that the button does react at this point; without it, an unchanged count under
        // the ad would mean nothing.
        ClickAt(new Vector2(100f, 600f));
        Assert.Equal(1, clicks);

        AdNetwork.ShowRewardedVideo("today_gold");
        m_Ads.Host.Step();
        Assert.Same(Overlay("backdrop")!.GetComponent<Image>(), UiSystem.Raycast(new Vector2(640f, 360f)));
        ClickAt(new Vector2(100f, 600f));
        // The load begins while the 2 s video is running. The reward heard after it shows that the
        // countdown went on across the change of scene, and Showing that the ad is still up.
        SceneManager.LoadSceneAsync("NextScene");
        m_Ads.Run(2);

        Assert.Equal(1, clicks);
        Assert.NotNull(SceneObject.Find("next"));
        Assert.NotNull(AdNetwork.Showing);
        Assert.Contains("rewarded(today_gold)", m_Ads.Heard);
    }
}
