using System.Globalization;
using System.Text.RegularExpressions;

namespace Brakmora.EndToEnd.Tests;

/// <summary>
/// Rebinding through the real input path: the keys page of the settings, typed into with xdotool,
/// and races driven by held keys, the car's speed read from the pause's log line.
/// </summary>
public sealed partial class BindingWindowTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(90);
    private readonly string m_Data = Directory.CreateTempSubdirectory("brakmora-e2e-bindings-").FullName;

    public void Dispose() => Directory.Delete(m_Data, recursive: true);

    private string Desktop => File.ReadAllText(Path.Combine(m_Data, "desktop.json"));

    [InteractiveFact]
    public void Accelerate_on_a_letter_drives_after_a_restart_while_Up_no_longer_does_a_clash_is_refused_and_reset_brings_Up_back()
    {
        using (var game = OpenKeysPage())
        {
            // Accelerate's first key has the focus.
            game.Key("Return");
            game.Key("k");
            game.WaitFor("binding set: accelerate: K (race accelerate keyboard 1)", Wait);
            game.Key("Return");
            game.Key("Right");
            game.WaitFor("binding conflict: Right Arrow is already used by steer right", Wait);
            game.Key("Escape");
            game.WaitFor("binding refused: Right Arrow is already used by steer right", Wait);
            game.Key("Escape");
            game.WaitFor("key bindings saved", Wait);
        }
        Assert.Contains("\"accelerate\":{\"keyboard\":[\"K\"]", Desktop);

        // The speed read must come from the held key alone: no assists, not even a new player's steering assist.
        using (var race = new InteractiveGame(m_Data, "--scene", "Level1", "--assists", "none"))
        {
            race.WaitFor("1 of the actions differ from the defaults", Wait);
            race.WaitFor("race started in Level1", Wait);
            Assert.True(SpeedWhileHolding(race, "Up", 1) < 10, race.Log);
            race.Key("Escape");
            Assert.True(SpeedWhileHolding(race, "k", 2) > 40, race.Log);
        }

        using (var game = OpenKeysPage())
        {
            // RESET KEYS, bottom left of the page.
            game.Click(320, 614);
            game.WaitFor("bindings reset to defaults: keyboard", Wait);
            game.Key("Escape");
            game.WaitFor("key bindings saved", Wait);
        }
        Assert.DoesNotContain("bindings", Desktop);

        using (var race = new InteractiveGame(m_Data, "--scene", "Level1", "--assists", "none"))
        {
            race.WaitFor("race started in Level1", Wait);
            Assert.True(SpeedWhileHolding(race, "Up", 1) > 40, race.Log);
        }
    }

    // The garage's SETTINGS, then KEYS & GAMEPAD beside CLOSE.
    private InteractiveGame OpenKeysPage()
    {
        var game = new InteractiveGame(m_Data);
        game.WaitFor("garage shown", Wait);
        game.Click(1189, 42);
        game.Click(385, 593);
        return game;
    }

    // Waits for the computer cars to have driven off and the car to stand (they shove it at the
    // start), holds the key for three seconds, pauses while still holding it and reads the speed
    // from the pause's log line, the how-manieth of the run.
    private static int SpeedWhileHolding(InteractiveGame race, string keysym, int pause)
    {
        Thread.Sleep(TimeSpan.FromSeconds(6));
        race.KeyDown(keysym);
        Thread.Sleep(TimeSpan.FromSeconds(3));
        race.Key("Escape");
        race.KeyUp(keysym);
        var deadline = DateTime.UtcNow + Wait;
        MatchCollection pauses;
        while ((pauses = PauseLine().Matches(race.Log)).Count < pause)
        {
            Assert.True(DateTime.UtcNow < deadline, $"no pause line {pause}:\n{race.Log}");
            Thread.Sleep(50);
        }
        return int.Parse(pauses[pause - 1].Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"race paused: speed=(\d+) km/h")]
    private static partial Regex PauseLine();
}
