/*
 * Stages races with chosen times and outcomes, lets the result panel settle them, and compares the
 * saved files, the state in memory and the texts on the card. Race sets the state, Show opens the
 * panel and runs one frame; a stored record has to be written before both. The expected numbers
 * follow from the time left of three minutes: 5 gold for each whole second up to 500, and a star
 * for each whole 30 s up to three. Lost races get neither.
 */
using Brakmora.Core;
using Brakmora.Engine.UI;

namespace Brakmora.Game.Tests.Race;

/// <summary>How the result screen settles a race: gold, time bonus, stars, best time, unlocks, and what it shows.</summary>
public sealed class ResultSettlementTests : IDisposable
{
    /// <summary>
    /// The length of the clock in milliseconds; time left is this minus the race time.
    /// </summary>
    private const long MaxTime = 180000;

    private readonly ResultWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    private static GameHelpCtr Game => ResultWorld.Game;

    /// <summary>
    /// Sets the record in memory and saves it, so the list and the file agree before the race. The
    /// level must exist in the list.
    /// </summary>
    private void Store(int level, int stars, long bestTime)
    {
        var map = Array.Find(Game.GetMaps(), m => m._Leve == level)!;
        map._StarNum = stars;
        map._BastTime = bestTime;
        Game.SaveMaps();
    }

    /// <summary>
    /// Rows sit on both sides of a step. 99999 ms is 99 whole seconds, so 495 gold, and 99999 /
    /// 30000 gives 3 stars; 89999 ms gives 89 * 5 = 445 and 2 stars. With 999 ms left both come to
    /// 0, yet the race is still won.
    /// </summary>
    public static TheoryData<long, int, int> TimesLeft => new()
    {
        // milliseconds left on the clock, time bonus, stars
        { 100000, 500, 3 },
        { 99999, 495, 3 },
        { 90000, 450, 3 },
        { 89999, 445, 2 },
        { 30000, 150, 1 },
        { 29999, 145, 0 },
        { 999, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(TimesLeft))]
    public void AWinPaysTheLevelsGoldTheTimeBonusAndThePickedUpGoldAndEarnsStarsByTheTimeLeft(long left, int bonus, int stars)
    {
        m_World.Race(1, success: true, time: MaxTime - left, gold: 7);
        m_World.Show();

        // For 89999 ms left: 200 + 445 + 7 = 652, which brings the saved gold to 752.
        var total = 200 + bonus + 7;
        Assert.Equal(100 + total, m_World.SavedGold);
        var saved = m_World.SavedMap(1);
        Assert.Equal(stars, saved._StarNum);
        Assert.Equal(MaxTime - left, saved._BastTime);
        // Level 2 opens after a win whatever the stars, including the rows that earn none.
        Assert.False(m_World.SavedMap(2)._IsLock);
        Assert.Equal(2, m_World.SavedPlayInfo._Level);

        Assert.Equal(stars, m_World.StarsShown);
        Assert.Equal("7", m_World.TextAt("card/TxGoldCollect").Value);
        Assert.Equal((200 + bonus).ToString(), m_World.TextAt("card/TxReward").Value);
        Assert.Equal(total.ToString(), m_World.TextAt("card/TxTotal").Value);
        Assert.Equal(StringHelper.TimeFromat(MaxTime - left), m_World.TextAt("card/RaceTime/value").Value);
        Assert.Equal(StringHelper.TimeFromat(MaxTime - left), m_World.TextAt("card/BestTime/value").Value);
        Assert.Equal("1", m_World.TextAt("card/Level/TxLvSum").Value);
        Assert.Equal(Game.GetCars()[0]._show_name, m_World.TextAt("card/Level/TxCruiser").Value);
        Assert.True(m_World.Shown("card/IGSucess"));
        Assert.True(m_World.Shown("card/IGSucessBg"));
        Assert.False(m_World.Shown("card/IGFail"));
        Assert.True(m_World.Shown("card/Place"));
        Assert.False(m_World.Shown("card/Outcome"));
        Assert.True(m_World.Shown("card/BtnNext"));
        Assert.False(m_World.Shown("card/BtnReplay"));
        Assert.False(m_World.Shown("card/TxNotice"));
        Assert.Empty(m_World.Errors);
    }

    /// <summary>
    /// Stars and time are judged separately: in the second row 80000 ms earns a third star but does
    /// not beat 70000. In the last row a stored time of 0 means no time yet; taken as a real time,
    /// it could never be beaten.
    /// </summary>
    public static TheoryData<int, long, long, int, long, bool> Records => new()
    {
        // stored stars and best time, race time; stars and best time after, "New best time" shown
        { 3, 70000, 140000, 3, 70000, false },
        { 2, 70000, 80000, 3, 70000, false },
        { 2, 70000, 60000, 3, 60000, true },
        { 0, 0, 150000, 1, 150000, true },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void StarsAreNeverLoweredAndTheBestTimeOnlyImproves(int storedStars, long storedBest, long time, int stars, long best, bool newBest)
    {
        Store(1, storedStars, storedBest);
        m_World.Race(1, success: true, time: time);
        m_World.Show();

        var saved = m_World.SavedMap(1);
        Assert.Equal(stars, saved._StarNum);
        Assert.Equal(best, saved._BastTime);
        Assert.Equal(StringHelper.TimeFromat(best), m_World.TextAt("card/BestTime/value").Value);
        Assert.Equal(newBest, m_World.Shown("card/NewBest"));
        // In the first row 40000 / 30000 lights 1 star while 3 stay saved; in the third 120000 /
        // 30000 is 4 and is held at 3.
        Assert.Equal("New best time", m_World.TextAt("card/NewBest").Value);
        // The stars shown are this race's.
        Assert.Equal((int)Math.Min(3, (MaxTime - time) / 30000), m_World.StarsShown);
    }

    /// <summary>
    /// Using up all 180000 ms reads as out of time; a loss with time remaining reads as off the
    /// track.
    /// </summary>
    [Theory]
    [InlineData(180000, "Out of time")]
    [InlineData(40000, "Off the track")]
    public void ALostRacePaysTheBaseAndPickedUpGoldAndChangesNoStarTimeOrLock(long time, string outcome)
    {
        // The stored 70000 is slower than the 40000 of the second case, so a lost race that
        // wrongly counted as a record would show.
        Store(1, 2, 70000);
        m_World.Race(1, success: false, time: time, gold: 5, carsAhead: 2);
        m_World.Show();

        // No bonus is paid although the second case has 140 s left: 100 + 200 + 5 = 305.
        Assert.Equal(100 + 200 + 5, m_World.SavedGold);
        var saved = m_World.SavedMap(1);
        Assert.Equal(2, saved._StarNum);
        Assert.Equal(70000, saved._BastTime);
        Assert.True(m_World.SavedMap(2)._IsLock);
        Assert.Equal(1, m_World.SavedPlayInfo._Level);

        Assert.True(m_World.Shown("card/IGFail"));
        Assert.False(m_World.Shown("card/IGSucess"));
        Assert.False(m_World.Shown("card/IGSucessBg"));
        Assert.True(m_World.Shown("card/Outcome"));
        Assert.Equal(outcome, m_World.TextAt("card/Outcome/TxOutcome").Value);
        Assert.False(m_World.Shown("card/Place"));
        Assert.Equal(0, m_World.StarsShown);
        Assert.False(m_World.Shown("card/NewBest"));
        Assert.True(m_World.Shown("card/BtnReplay"));
        Assert.False(m_World.Shown("card/BtnNext"));
        Assert.Equal("200", m_World.TextAt("card/TxReward").Value);
        Assert.Equal("205", m_World.TextAt("card/TxTotal").Value);
        // The default selection is what Enter presses, so after a loss it has to be the visible
        // Replay.
        Assert.Same(m_World.Panel._BtnReplay, m_World.PanelObject.GetComponent<Canvas>()!.DefaultSelected);
    }

    [Fact]
    public void WinningTheLastLevelUnlocksNothingAndOffersReplayInsteadOfNext()
    {
        // ToArray takes the snapshot now; a lazy query would read the locks after the race and
        // compare them with themselves.
        var locks = Game.GetMaps().Select(m => m._IsLock).ToArray();
        m_World.Race(6, success: true, time: 100000, gold: 3);
        m_World.Show();

        Assert.Equal(locks, Game.GetMaps().Select(m => m._IsLock).ToArray());
        Assert.Equal(locks, Enumerable.Range(1, 6).Select(l => m_World.SavedMap(l)._IsLock).ToArray());
        // The player's level follows unlocking, so it stays at 1 when nothing new opens.
        Assert.Equal(1, m_World.SavedPlayInfo._Level);
        // 100000 ms used leave 80 s: 80 * 5 = 400 on top of level 6's base of 1200, and 80000 /
        // 30000 gives the 2 stars below.
        Assert.Equal(100 + 1200 + 400 + 3, m_World.SavedGold);
        Assert.Equal(2, m_World.SavedMap(6)._StarNum);
        Assert.False(m_World.Shown("card/BtnNext"));
        Assert.True(m_World.Shown("card/BtnReplay"));
        Assert.Same(m_World.Panel._BtnReplay, m_World.PanelObject.GetComponent<Canvas>()!.DefaultSelected);
    }

    /// <summary>
    /// Show fills the panel, counts the player's own finish, then runs the frame in which the
    /// panel's start fills it again. With 2 cars ahead, 3 finishes are counted by then, and the
    /// place must still read 3 and not 4.
    /// </summary>
    [Theory]
    [InlineData(0, "1", "st")]
    [InlineData(1, "2", "nd")]
    [InlineData(2, "3", "rd")]
    [InlineData(5, "6", "th")]
    public void ThePlaceShownCountsThePlayersOwnFinish(int carsAhead, string place, string suffix)
    {
        m_World.Race(1, success: true, time: 60000, carsAhead: carsAhead);
        m_World.Show();

        Assert.True(m_World.Shown("card/Place"));
        Assert.Equal(place, m_World.TextAt("card/Place/TxRanking").Value);
        Assert.Equal(suffix, m_World.TextAt("card/Place/TxSt").Value);
        Assert.Same(m_World.Panel._BtnNext, m_World.PanelObject.GetComponent<Canvas>()!.DefaultSelected);
    }

    [Fact]
    public void TheBadgeShrinksFromFiveTimesItsSizeToItsOwnInHalfASecond()
    {
        m_World.Race(1, success: true, time: 60000);
        // Opened by hand instead of through Show, which would run a frame before the starting size
        // could be read.
        m_World.PanelObject.SetActive(true);
        m_World.Panel.InitData();
        var badge = RectTransform.Of(m_World.Panel._IGSucess!.SceneObject);
        var label = m_World.TextAt("card/IGSucess/label");
        // Five times the final 300 by 68, as the label's 200 is five times 40.
        Assert.Equal(new System.Numerics.Vector2(1500f, 340f), badge.SizeDelta);
        Assert.Equal(200f, label.FontSize);

        // The panel's start fills it again and starts the half second anew.
        m_World.Host.Step(16);
        // The first of the 16 frames runs the start, leaving 15 of the 30 frames of shrinking:
        // halfway from 5 to 1 is 3. The range allows about one frame either way.
        Assert.InRange(badge.SizeDelta.X, 300f * 2.8f, 300f * 3.2f);
        // By now 31 frames have passed since the start, one more than the half second needs, so
        // the final sizes must match exactly.
        m_World.Host.Step(16);
        Assert.Equal(new System.Numerics.Vector2(300f, 68f), badge.SizeDelta);
        Assert.Equal(40f, label.FontSize);
    }
}
