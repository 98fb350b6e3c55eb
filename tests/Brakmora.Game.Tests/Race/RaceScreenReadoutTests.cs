using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Race;
using Brakmora.Track;
using Color = Brakmora.Engine.Rendering.Color;

namespace Brakmora.Game.Tests.Race;

/// <summary>The race screen's readouts in play: the gold that pops as it grows, the minimap's dots at its edge, and what a time trial leaves out.</summary>
public sealed class RaceScreenReadoutTests
{
    private static Transform Screen => RaceScene.Ui.Find("PanelGameUI")!;

    private static Text Gold => Screen.Find("TopBar/gold")!.SceneObject.GetComponent<Text>()!;

    [Fact]
    public void TheGoldPopsWhenItGrowsAndSettlesBackAndIsNotRewrittenWhileItStands()
    {
        using var race = new RaceScene();
        race.RunUntilRacing();
        var gold = Gold;
        var (size, color) = (gold.FontSize, gold.Color);
        var shown = gold.Value;
        race.Run(1f);
        // Not a new text while the gold stands, and no pulse.
        Assert.Same(shown, gold.Value);
        Assert.Equal((size, color), (gold.FontSize, gold.Color));

        RaceScene.Game._Gold += 5;
        race.Host.Step();
        Assert.Equal("5", gold.Value);
        Assert.True(gold.FontSize > size * 1.2f, $"font {gold.FontSize} from {size}");
        Assert.True(Brightness(gold.Color) > Brightness(color), $"{gold.Color} from {color}");
        var peak = gold.FontSize;
        race.Host.Step(5);
        Assert.InRange(gold.FontSize, size, peak - 0.01f);

        race.Run(0.5f);
        Assert.Equal((size, color), (gold.FontSize, gold.Color));
        var settled = gold.Value;
        race.Run(0.5f);
        Assert.Same(settled, gold.Value);
    }

    [Fact]
    public void ACarOffTheMapWaitsAtItsEdgeWithItsDotWhollyOnIt()
    {
        using var race = new RaceScene();
        race.RunUntilRacing();
        var map = Screen.Find("MiniMap")!.SceneObject.GetComponent<MiniMap>()!;
        var area = map.track!.RectTransform.ScreenRect;
        var start = map.player!.ScreenRect;

        // Far off to the right of the track and below it, as a car falling away from the world.
        var car = RaceScene.Car.Transform;
        car.Position = car.Position + new Vec3f(4000f, -800f, -4000f);
        race.Host.Step(2);

        var ring = map.player.ScreenRect;
        Assert.True(map.player.SceneObject.ActiveInHierarchy);
        Assert.True(ring.X >= area.X - 0.01f && ring.Y >= area.Y - 0.01f && ring.Max.X <= area.Max.X + 0.01f && ring.Max.Y <= area.Max.Y + 0.01f, $"ring {ring} outside {area}");
        // At the edge on the car's side: right and down (+z is up on the map).
        Assert.True(ring.Max.X > area.Max.X - 0.5f && ring.Max.Y > area.Max.Y - 0.5f, $"ring {ring} from {start} in {area}");
    }

    [Fact]
    public void ATimeTrialShowsNeitherGoldNorTimeLeftAndItsEndShowsTheSummaryInPlaceOfTheLapTimes()
    {
        TimeTrial.Active = true;
        try
        {
            using var race = new RaceScene();
            race.RunUntilRacing();
            race.Run(1f);
            foreach (var figure in new[] { "gold", "goldCaption", "time", "timeCaption" })
                Assert.False(Screen.Find("TopBar/" + figure)!.SceneObject.ActiveSelf, figure);
            Assert.True(Screen.Find("TopBar/level")!.SceneObject.ActiveSelf);
            var times = RaceScene.Ui.Find("TimeTrialTimes")!.SceneObject;
            Assert.True(times.ActiveSelf);

            SceneObject.FindFirstObjectByType<TimeTrialCtr>()!.Manager!.StopRace();
            race.Host.Step(2);
            Assert.NotNull(SceneObject.Find(TimeTrialSummary.ObjectName));
            Assert.False(times.ActiveSelf);

            // The card keeps clear of the bar along the top at any window and scale.
            var bar = Screen.Find("TopBar")!.SceneObject;
            var card = SceneObject.Find(TimeTrialSummary.ObjectName)!.Transform.Find("card")!.SceneObject;
            foreach (var (width, height) in new[] { (1280, 720), (800, 600), (500, 700), (1920, 1080) })
            {
                foreach (var scale in new[] { 0.8f, 1f, 1.5f })
                {
                    race.Host.Screen = (width, height);
                    UiSystem.Scale = scale;
                    race.Host.Step();
                    var cardRect = RectTransform.Of(card).ScreenRect;
                    Assert.True(cardRect.Y >= RectTransform.Of(bar).ScreenRect.Max.Y && cardRect.Max.Y <= height, $"{width}x{height} at {scale}: card {cardRect}");
                }
            }
        }
        finally
        {
            TimeTrial.Active = false;
            UiSystem.Scale = 1f;
        }
    }

    private static float Brightness(Color c) => c.R + c.G + c.B;
}
