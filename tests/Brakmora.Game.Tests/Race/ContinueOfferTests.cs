/*
 * Drops a car into empty space in a RaceWorld and checks how the race pauses on the continue offer
 * and how each answer resumes or ends it. The constructor builds the offer panel, hidden, and a
 * road of respawn markers. Apart from the countdown test, each test calls FallenCar, which starts
 * a race and steps until the panel is up. Answers come from key presses, a direct OnClickContinue
 * call or an AutoPilot component; outcomes are read from RaceWorld.Game, the panel and the logged
 * info lines.
 */
using Brakmora.AI;
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Game.Tests.Kart;
using Brakmora.Race;
using Brakmora.Templates;
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.Race;

/// <summary>The continue offer after a fall: its countdown, continue, no thanks, one per race, and the autodrive's answers.</summary>
public sealed class ContinueOfferTests : IDisposable
{
    // Far beside the ground: a car placed here falls for good.
    private static readonly Vec3f Void = new(200f, 600f, 0f);

    private readonly RaceWorld m_World = new();
    private readonly PanelWatchCtr m_Offer;

    public ContinueOfferTests()
    {
        // Registration comes first, because the panel template is looked up by its path just
        // below.
        UiSprites.Register();
        WatchTemplate.Register();
        m_Offer = Resources.LoadRequired<ObjectTemplate>(WatchTemplate.Path).Instantiate(SceneObject.Find("UI")!.Transform).GetComponent<PanelWatchCtr>()!;
        // Hidden at the start, so that Up turns true only when a fall opens the offer; otherwise
        // the wait in FallenCar would end at once.
        m_Offer.SceneObject.SetActive(false);
        // The respawn markers: a straight road along +z on the ground.
        var road = new SceneObject("road").AddComponent<Road>();
        // Markers stand at z = 0, 20, 40, 60 and 80, all with x = 0, which is why a car put back
        // is expected within 0.5 of x = 0.
        road.points = Enumerable.Range(0, 5).Select(i =>
        {
            var marker = new SceneObject("point" + i);
            marker.Transform.Position = new Vec3f(0f, 0f, i * 20f);
            return marker.Transform;
        }).ToArray();
    }

    public void Dispose() => m_World.Dispose();

    private bool Up => m_Offer.SceneObject.ActiveSelf;

    private bool NoThanksShown => m_Offer._BtnNoThanks!.ActiveSelf;

    private string Shown => m_Offer._TxTime!.Value;

    /// <summary>
    /// Counts the log lines of finished races, so a test can tell a race settled once from one
    /// settled twice or not at all.
    /// </summary>
    private int Settled() => m_World.Info.Count(l => l.StartsWith("race finished:", StringComparison.Ordinal));

    /// <summary>
    /// Returns with the offer open and the race stopped; fails if no offer appears within 6
    /// seconds.
    /// </summary>
    private (KartMovement Kart, CarUI Car) FallenCar()
    {
        var (kart, car) = m_World.AddPlayer(Void);
        m_World.BeginRace();
        Assert.True(m_World.DriveUntil(() => Up, 6f));
        return (kart, car);
    }

    /// <summary>
    /// Clears the velocity so the drop starts from rest. Nothing is stepped here: the caller must
    /// drive the world for the fall to be noticed.
    /// </summary>
    private void Fall(KartMovement kart)
    {
        KartScenario.SetVelocity(kart, Vec3f.Zero);
        kart.Transform.Position = Void;
    }

    [Fact]
    public void TheCountdownRunsFromFiveShowsNoThanksBelowTwoSecondsAndWaitsAtZero()
    {
        m_Offer.StartTime(() => { });
        m_Offer.SceneObject.SetActive(true);
        // Seconds since the offer opened, what it shows, and whether no thanks is shown (frames of 0.02 s).
        var timeline = new (float At, string Text, bool NoThanks)[]
        {
            (0.02f, "5", false), (0.98f, "5", false), (1.02f, "4", false), (2.98f, "3", false),
            (3.02f, "2", true), (3.98f, "2", true), (4.02f, "1", true), (4.98f, "1", true), (5.02f, "0", true), (30f, "0", true),
        };
        var elapsed = 0f;
        foreach (var (at, text, noThanks) in timeline)
        {
            // Drive takes a duration, so only the difference is driven: from 0.98 to 1.02 is 0.04
            // s, two frames. The text is the seconds left rounded up: 4.02 left shows 5, 3.98 left
            // shows 4.
            m_World.Drive(at - elapsed);
            elapsed = at;
            Assert.True((text, noThanks) == (Shown, NoThanksShown), $"at {at} s: \"{Shown}\", no thanks {NoThanksShown}");
            Assert.Equal(m_Offer.TimeLeft / PanelWatchCtr.OfferSeconds, m_Offer._ImgTime!.FillAmount, 4);
        }
        Assert.True(Up);
        Assert.Equal(0f, m_Offer.TimeLeft);
    }

    [Fact]
    public void AFallStopsTheRaceForTheOfferAndContinuePutsTheCarBackWithControlAndTheClockRunning()
    {
        var (kart, car) = FallenCar();
        var clock = RaceWorld.Game._Time;
        // The clock counts milliseconds, so the offer opens a little over 5 seconds into the race.
        Assert.InRange(clock, 5000, 5200);
        Assert.True(car.IsOffering);
        Assert.False(kart.IsControlled());
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(m_World.Result.ActiveSelf);
        Assert.True(RaceWorld.Game._CarCanRun);

        // With the time scale at 0, two more seconds must move neither the car nor the race clock.
        var stalled = kart.Transform.Position;
        m_World.Drive(2f);
        Assert.Equal(stalled, kart.Transform.Position);
        Assert.Equal(clock, RaceWorld.Game._Time);

        // Enter presses continue, which has the focus.
        m_World.Host.Devices.Press(Key.Enter);
        m_World.Host.Step();
        m_World.Host.Devices.Release(Key.Enter);
        Assert.False(Up);
        Assert.Equal(1f, Time.TimeScale);
        m_World.Drive(2f);
        Assert.True(kart.IsControlled());
        Assert.False(car.IsOffering);
        Assert.True(kart.CurrentGroundInfo.isCapsuleTouching);
        Assert.InRange(kart.Transform.Position.X, -0.5f, 0.5f);
        Assert.True(KartScenario.SpeedOf(kart) < 0.5f, $"still moving at {KartScenario.SpeedOf(kart)} m/s");
        // Measured from the stopped clock, so only the 2 seconds driven after continuing count,
        // about 2000, and none of the wait in the offer.
        Assert.InRange(RaceWorld.Game._Time - clock, 1960, 2060);
        Assert.Equal(0, Settled());

        // Being flagged as controlled is not enough: the car must also respond to the throttle.
        m_World.Input.acceleration = 1f;
        m_World.Drive(1f);
        Assert.True(kart.LocalSpeed > 3f, $"drives at {kart.LocalSpeed} m/s");
    }

    [Fact]
    public void OneContinuePerRaceASecondFallEndsTheRaceAsFailed()
    {
        var (kart, car) = FallenCar();
        m_Offer.OnClickContinue();
        // Gives the car time to settle back on the road before it is dropped again.
        m_World.Drive(2f);
        Fall(kart);

        Assert.True(m_World.DriveUntil(() => m_World.Result.ActiveSelf, 6f));
        Assert.False(Up);
        Assert.Equal(2, car.Falls);
        Assert.False(RaceWorld.Game._Success);
        Assert.False(RaceWorld.Game._CarCanRun);
        Assert.False(kart.IsControlled());
        // Runs on past the result so that a second settlement would be counted.
        m_World.Drive(1f);
        Assert.Equal(1, Settled());
    }

    [Fact]
    public void NoThanksEndsTheRaceAsFailedOnceThroughTheResultScreen()
    {
        var (kart, _) = FallenCar();
        // Escape answers no thanks only once it is shown.
        m_World.Host.Devices.Press(Key.Escape);
        m_World.Host.Step();
        m_World.Host.Devices.Release(Key.Escape);
        Assert.True(Up);

        // No thanks appears with under 2 of the 5 seconds left, so just over 3 seconds in. The
        // countdown gets there although the time scale is 0.
        Assert.True(m_World.DriveUntil(() => NoThanksShown, 3.1f));
        m_World.Host.Devices.Press(Key.Escape);
        m_World.Host.Step();
        m_World.Host.Devices.Release(Key.Escape);
        Assert.False(Up);
        Assert.True(m_World.Result.ActiveSelf);
        Assert.False(RaceWorld.Game._Success);
        Assert.False(RaceWorld.Game._CarCanRun);
        Assert.False(kart.IsControlled());
        Assert.Equal(1f, Time.TimeScale);
        m_World.Drive(6f);
        Assert.Equal(1, Settled());
    }

    [Fact]
    public void TheAutodriveTakesTheFirstOfferAtOnceAndDeclinesALaterOneAtOnce()
    {
        // Added before the fall so that it is present when the offer opens; two frames are then
        // enough for its answer.
        new SceneObject("autopilot").AddComponent<AutoPilot>();
        var (kart, car) = FallenCar();
        m_World.Host.Step(2);
        Assert.False(Up);
        Assert.Contains("the computer takes the offer to continue", m_World.Info);
        Assert.True(kart.IsControlled());

        // A second fall ends the race without an offer, so a run without a player always ends.
        m_World.Drive(2f);
        Fall(kart);
        Assert.True(m_World.DriveUntil(() => m_World.Result.ActiveSelf, 6f));
        Assert.False(Up);
        Assert.Equal(2, car.Falls);

        // Any later offer is declined at once: the autodrive waits on no countdown.
        m_Offer.StartTime(() => throw new InvalidOperationException("taken twice"));
        // Opened by hand, since the second fall made no offer. The callback given above throws, so
        // taking this offer could not pass for declining it.
        m_Offer.SceneObject.SetActive(true);
        m_World.Host.Step(2);
        Assert.False(Up);
        Assert.Contains("the computer declines the offer to continue", m_World.Info);
    }

    // The test drive has no result screen to decline to: every fall offers, and every offer is taken.
    [Fact]
    public void WithoutAResultScreenTheAutodriveTakesEveryOffer()
    {
        SceneObject.Destroy(m_World.Result);
        // Steps a frame so the race begins with the result screen already gone.
        m_World.Host.Step();
        new SceneObject("autopilot").AddComponent<AutoPilot>();
        var (kart, car) = FallenCar();
        m_World.Host.Step(2);
        Assert.False(Up);

        m_World.Drive(2f);
        Fall(kart);
        // Waits on the fall count rather than on Up, because the autodrive may close the offer
        // before a check sees it open.
        Assert.True(m_World.DriveUntil(() => car.Falls == 2, 6f));
        m_World.Host.Step(2);

        Assert.False(Up);
        Assert.True(kart.IsControlled());
        Assert.Equal(2, m_World.Info.Count(l => l == "the computer takes the offer to continue"));
    }
}
