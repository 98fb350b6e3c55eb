/*
 * Checks how lap times are turned into text and how TimeDisplay puts its blocks together. The
 * first two tests call LapTimeText.Write directly and need no scene. The others build a LapWorld,
 * attach a display through the Display helper and step the host, since the text is rewritten on a
 * frame. Expected times are formatted with the runtime's \".##\" in the invariant culture, so the
 * machine's language does not matter.
 */
using System.Globalization;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using KartGame.Track;

namespace Brakmora.Game.Tests.Track;

public class TimeDisplayTests
{
    /// <summary>
    /// The format keeps at most two decimals, drops trailing zeros and writes no zero before the
    /// point. A time that rounds to zero, such as 0.004, is therefore empty text, 0.125 rounds up
    /// to .13, and 59.999 carries over to 60.
    /// </summary>
    [Theory]
    [InlineData(12.345f, "12.35")]
    [InlineData(61.5f, "61.5")]
    [InlineData(61.0f, "61")]
    [InlineData(0.5f, ".5")]
    [InlineData(0f, "")]
    [InlineData(0.004f, "")]
    [InlineData(0.125f, ".13")]
    [InlineData(59.999f, "60")]
    [InlineData(1234567f, "1234567")]
    public void Times_are_written_as_the_number_format_writes_them(float seconds, string expected)
    {
        Span<char> text = stackalloc char[LapTimeText.MaxLength];
        // Write returns the number of characters it wrote. Only that part of the buffer is
        // compared, since the rest is no part of the result.
        Assert.Equal(expected, new string(text[..LapTimeText.Write(seconds, text)]));
    }

    [Fact]
    public void The_hand_written_format_agrees_with_the_runtime_on_race_times()
    {
        // The fixed seed gives the same sequence on each run, so a failure can be repeated.
        var random = new Random(11);
        Span<char> text = stackalloc char[LapTimeText.MaxLength];
        for (var i = 0; i < 20000; i++)
        {
            // The first half are arbitrary floats below 600. The second half are rounded to three
            // decimals, which brings up times ending in 5 at the third place, where the rounding
            // is decided.
            var seconds = i < 10000 ? (float)(random.NextDouble() * 600.0) : MathF.Round((float)random.NextDouble() * 600f, 3);
            var expected = seconds.ToString(".##", CultureInfo.InvariantCulture);
            Assert.Equal(expected, new string(text[..LapTimeText.Write(seconds, text)]));
        }
    }

    [Fact]
    public void The_chosen_blocks_are_written_in_order_with_their_texts()
    {
        using var world = new LapWorld();
        var cps = LapWorld.Checkpoints(0f, 30f, 60f);
        var (kart, racer) = world.Kart("player");
        var manager = LapWorld.Manager(cps, raceLapTotal: 3);
        var (display, text) = Display(manager, racer, DisplayOptions.CurrentLap, DisplayOptions.SessionBestLap, DisplayOptions.AllLaps);
        world.Host.Step();
        // Before the first crossing the current lap and the session best write nothing, while
        // AllLaps already has a placeholder line for each lap of the race.
        Assert.Equal("Lap 1: --:--\nLap 2: --:--\nLap 3: --:--\n", text.Value);

        manager.StartRace();
        world.Hit(kart, cps[0]);
        world.Drive(1f);
        world.Hit(kart, cps[1], cps[2], cps[0]);
        var lap = racer.GetLapTimes()[0];
        var shown = lap.ToString(".##", CultureInfo.InvariantCulture);
        world.Host.Step();
        // Read after the step, because the running lap grows with it and the display shows the
        // time of that frame.
        var current = racer.GetLapTime().ToString(".##", CultureInfo.InvariantCulture);
        Assert.Equal($"Current: {current}\nSession Best Lap: {shown}\nLap 1: {shown}\nLap 2: --:--\nLap 3: --:--\n", text.Value);

        // Rebinding replaces the earlier blocks. HistoricalBestRace is bound too but adds no line,
        // as no race has been finished or stored. The best lap ever is the lap just driven, since
        // there was no stored one to beat.
        display.RebindDisplayOptions(new List<DisplayOptions> { DisplayOptions.Race, DisplayOptions.FinishedAndCurrentLaps, DisplayOptions.HistoricalBestLap, DisplayOptions.HistoricalBestRace });
        world.Host.Step();
        var total = racer.GetRaceTime().ToString(".##", CultureInfo.InvariantCulture);
        current = racer.GetLapTime().ToString(".##", CultureInfo.InvariantCulture);
        Assert.Equal($"Total: {total}\nLap 1: {shown}\nLap 2: {current}\nBest Lap Ever: {shown}\n", text.Value);
    }

    [Fact]
    public void Before_the_first_crossing_the_current_lap_and_best_lap_write_nothing()
    {
        using var world = new LapWorld();
        var (_, racer) = world.Kart("player");
        var manager = LapWorld.Manager(LapWorld.Checkpoints(0f, 30f, 60f), raceLapTotal: 3);
        var (_, text) = Display(manager, racer, DisplayOptions.CurrentLap, DisplayOptions.SessionBestLap, DisplayOptions.FinishedLaps, DisplayOptions.SessionBestRace);
        world.Host.Step();

        Assert.Equal("", text.Value);
    }

    [Fact]
    public void A_bad_option_keeps_the_ones_before_it_and_the_text_stops_at_300_characters()
    {
        using var world = new LapWorld();
        var (_, racer) = world.Kart("player");
        // 100 placeholder lines of 13 to 15 characters come to 1392, far beyond the 300 that are
        // kept.
        var manager = LapWorld.Manager(LapWorld.Checkpoints(0f, 30f, 60f), raceLapTotal: 100);
        var (display, text) = Display(manager, racer);

        // The middle value has no block, so rebinding throws when it gets there. AllLaps was bound
        // before that and still writes.
        var bad = new List<DisplayOptions> { DisplayOptions.AllLaps, (DisplayOptions)9, DisplayOptions.Race };
        Assert.Throws<ArgumentOutOfRangeException>(() => display.RebindDisplayOptions(bad));
        world.Host.Step();

        Assert.Equal(300, text.Value.Length);
        Assert.StartsWith("Lap 1: --:--\n", text.Value);
        Assert.DoesNotContain("Total", text.Value);
    }

    [Fact]
    public void Rewriting_the_display_every_frame_allocates_nothing()
    {
        using var world = new LapWorld();
        var (kart, racer) = world.Kart("player");
        var cps = LapWorld.Checkpoints(0f, 30f, 60f);
        var manager = LapWorld.Manager(cps, raceLapTotal: 3);
        var (display, _) = Display(manager, racer, Enum.GetValues<DisplayOptions>());
        world.Host.Step();
        manager.StartRace();
        world.Hit(kart, cps[0], cps[1], cps[2], cps[0]);
        world.Host.Step();

        // Update is not public, so it is reached by reflection. The delegate lets it be called
        // without the allocations of a reflected Invoke, which would spoil the count.
        var update = typeof(TimeDisplay).GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        var call = update.CreateDelegate<Action>(display);
        // One call before measuring takes care of whatever is allocated only on first use.
        call();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            call();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static (TimeDisplay Display, Text Text) Display(TrackManager manager, Racer racer, params DisplayOptions[] options)
    {
        var root = new SceneObject("times");
        // The fields are filled in while the object is inactive, so the display has its manager,
        // racer and options when it wakes.
        root.SetActive(false);
        var text = root.AddComponent<Text>();
        var display = root.AddComponent<TimeDisplay>();
        display.initialDisplayOptions = options.ToList();
        display.trackManager = manager;
        display.textComponent = text;
        display.initialRacer = racer;
        root.SetActive(true);
        return (display, text);
    }
}
