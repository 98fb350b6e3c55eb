/*
 * Creates the in-race screen from its template in a small race world and compares its labels,
 * boost bar and map picture with the values behind them. The constructor registers sounds, sprites
 * and the template, which must happen before NewHud loads the template by its path. One test
 * drives a car with no centre line and expects the standings and the map to be hidden; the other
 * sets a centre line first and then reads the map's pixels at known points of the track.
 */
using System.Globalization;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Race;
using Brakmora.Templates;
using Sounds = Brakmora.UI.SoundBank;

namespace Brakmora.Game.Tests.Race;

/// <summary>The in-race screen's speed, boost bar and minimap on the flat test track.</summary>
public sealed class LiveDisplayTests : IDisposable
{
    private readonly RaceWorld m_World = new();

    public LiveDisplayTests()
    {
        Sounds.Register();
        UiSprites.Register();
        GameUITemplate.Register();
    }

    public void Dispose() => m_World.Dispose();

    private static SceneObject NewHud() => Resources.LoadRequired<ObjectTemplate>(GameUITemplate.Path).Instantiate();

    private static T At<T>(SceneObject hud, string path)
        where T : Component => hud.Transform.Find(path)!.SceneObject.GetComponent<T>()!;

    [Fact]
    public void WithoutACentreLineTheScreenShowsSpeedAndBoostOnlyAndTheyFollowTheCar()
    {
        var (kart, car) = m_World.AddPlayer(new Vec3f(0f, 0f, 0f));
        var hud = NewHud();
        m_World.Input.acceleration = 1f;
        m_World.BeginRace();
        m_World.Drive(2f);

        Assert.False(hud.Transform.Find("Standings")!.SceneObject.ActiveSelf);
        Assert.False(hud.Transform.Find("MiniMap")!.SceneObject.ActiveSelf);
        // Metres per second times 3.6 gives km/h, so 20 m/s shows as 72.
        var kmh = MathF.Round(kart.LocalSpeed * 3.6f);
        Assert.True(kmh > 50f, $"{kmh} km/h");
        Assert.Equal(kmh.ToString(CultureInfo.InvariantCulture), At<Text>(hud, "Speed/speed").ShownText);

        // The bar fills in 10 s: below half it only names the boost, from half on it is ready.
        Assert.InRange(car.NitrogenLevel, 0.15f, 0.4f);
        // The bar takes the level unrounded, while the figure beside it shows whole percent: 2 s
        // of a 10 s fill reads "20%".
        Assert.Equal(car.NitrogenLevel, At<Image>(hud, "Speed/boostBar/fill").FillAmount);
        Assert.Equal("20%", At<Text>(hud, "Speed/boostFigure").ShownText);
        Assert.Equal("NITRO", At<Text>(hud, "Speed/boostCaption").ShownText);
        Assert.True(m_World.DriveUntil(() => car.NitrogenLevel >= RaceDashboard.BoostReady, 5f));
        // One more short run lets the screen redraw with the level that has just reached the
        // threshold.
        m_World.Drive(0.02f);
        Assert.Equal("NITRO READY", At<Text>(hud, "Speed/boostCaption").ShownText);
        Assert.Equal("50%", At<Text>(hud, "Speed/boostFigure").ShownText);
    }

    [Fact]
    public void TheMinimapDrawsTheRoadFromAboveWithFarAheadUpAndRightToTheRight()
    {
        // An L-shaped loop: 200 m along +z, then 100 m towards +x.
        var line = new SceneObject(CentreLine.ObjectName).AddComponent<CentreLine>();
        // The last point joins up with the first, so the loop spans 100 m by 200 m.
        line.SetPoints([new Vec3f(0f, 0f, 0f), new Vec3f(0f, 0f, 200f), new Vec3f(100f, 0f, 200f), new Vec3f(100f, 0f, 100f), new Vec3f(50f, 0f, 0f)]);
        var hud = NewHud();
        m_World.Drive(0.02f);
        var picture = hud.Transform.Find("MiniMap")!.SceneObject.GetComponent<MiniMap>()!.Picture!;
        var size = picture.Texture.Width;
        byte Alpha(Vec3f at)
        {
            // ToPicture gives fractions of the picture and the width scales both axes. Pixels lie
            // row by row with four bytes each, alpha last: at width 100, (0.5, 0.25) is pixel (50,
            // 25), alpha at (25 * 100 + 50) * 4 + 3 = 10203.
            var p = picture.ToPicture(at) * size;
            return picture.Texture.Pixels[((int)p.Y * size + (int)p.X) * 4 + 3];
        }

        var start = picture.ToPicture(new Vec3f(0f, 0f, 0f));
        var ahead = picture.ToPicture(new Vec3f(0f, 0f, 200f));
        var right = picture.ToPicture(new Vec3f(100f, 0f, 200f));
        // Picture rows count downwards, so a point further ahead has the smaller Y.
        Assert.True(ahead.Y < start.Y && MathF.Abs(ahead.X - start.X) < 1e-4f);
        Assert.True(right.X > ahead.X && MathF.Abs(right.Y - ahead.Y) < 1e-4f);
        // The longer side fills the picture but for its margins.
        Assert.InRange(start.Y - ahead.Y, 0.8f, 0.95f);
        Assert.All(new[] { start, ahead, right }, p => Assert.True(p.X is > 0f and < 1f && p.Y is > 0f and < 1f));
        // The first two points lie midway along straights; the third is inside the loop, 50 m from
        // the nearest road, and must stay transparent.
        Assert.Equal(255, Alpha(new Vec3f(0f, 0f, 100f)));
        Assert.Equal(255, Alpha(new Vec3f(100f, 0f, 150f)));
        Assert.Equal(0, Alpha(new Vec3f(50f, 0f, 120f)));
    }
}
