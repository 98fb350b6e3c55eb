namespace Brakmora.EndToEnd.Tests;

/// <summary>A new player goes from the garage into a race with the keyboard alone, and with the mouse alone.</summary>
public sealed class MenuFlowTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private readonly string m_Data = Directory.CreateTempSubdirectory("brakmora-e2e-flow-").FullName;

    public void Dispose() => Directory.Delete(m_Data, recursive: true);

    [InteractiveFact]
    public void With_the_keyboard_a_player_goes_round_the_cars_and_into_Level1()
    {
        using var game = new InteractiveGame(m_Data);
        game.WaitFor("garage shown", Wait);
        // Start has the focus; up reaches the next-car arrow. Round all seven cars, back to the first.
        game.Key("Up");
        for (var i = 0; i < 7; i++)
            game.Key("Return");
        game.Key("Down");
        game.Key("Return");
        game.Key("Return");
        game.WaitFor("scene \"Level1\" loaded", Wait);
        game.WaitFor("race started in Level1", Wait);
        Assert.Contains("\"_Leve\":1", File.ReadAllText(Path.Combine(m_Data, "maps.json")));
    }

    [InteractiveFact]
    public void With_the_mouse_a_player_looks_at_a_car_comes_back_and_starts_Level1()
    {
        using var game = new InteractiveGame(m_Data);
        game.WaitFor("garage shown", Wait);
        game.Click(1218, 316);
        game.Click(458, 316);
        game.Click(1106, 648);
        game.Click(170, 366);
        game.Click(1106, 648);
        game.WaitFor("race started in Level1", Wait);
    }
}
