/*
 * Checks the race state that GameHelpCtr holds between Init, which clears it, and the finish.
 * Ranking is a count of AddFinish calls since Init, so the order in which cars report their finish
 * decides the player's place.
 */
using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Game.Tests.TestSupport;

namespace Brakmora.Game.Tests.Core;

public class GameHelpCtrRaceTests
{
    /// <summary>
    /// The last digit decides without exception, so 11, 12 and 13 take the endings of 1, 2 and 3,
    /// and 0 falls to "th".
    /// </summary>
    [Theory]
    [InlineData(1, "st")]
    [InlineData(2, "nd")]
    [InlineData(3, "rd")]
    [InlineData(4, "th")]
    [InlineData(10, "th")]
    [InlineData(11, "st")]
    [InlineData(12, "nd")]
    [InlineData(13, "rd")]
    [InlineData(21, "st")]
    [InlineData(0, "th")]
    public void The_ordinal_suffix_follows_the_last_digit_alone(int ranking, string suffix)
    {
        using var dir = new TempDataDir();
        var game = GameHelpCtr.GetInstance();
        game.Init();
        for (var i = 0; i < ranking; i++)
            game.AddFinish();

        Assert.Equal(ranking, game.GetRanking());
        Assert.Equal(suffix, game.GetRankingSt());
    }

    [Fact]
    public void Init_clears_the_last_race_and_keeps_the_selections_and_records()
    {
        using var dir = new TempDataDir();
        var game = GameHelpCtr.GetInstance();
        var car = new CarModel { _show_name = "Tin Comet" };
        var map = new MapModel { _Leve = 2 };
        var cars = game.GetCars();
        (game._SelectCar, game._SelectMap) = (car, map);
        game.Begin();
        // Each field is moved away from its starting value, so one that Init forgot would show up
        // below.
        game.AddFinish();
        (game._Gold, game._Time, game._Success, game._CarCanRun, game._MaxTime) = (35, 93000, true, true, 1);

        game.Init();

        Assert.Equal((0, 0L, false, false, 180000L), (game._Gold, game._Time, game._Success, game._CarCanRun, game._MaxTime));
        Assert.False(game.GameBegin());
        Assert.Equal(0, game.GetRanking());
        Assert.Same(car, game._SelectCar);
        Assert.Same(map, game._SelectMap);
        // Being the same list object proves that Init did not load the cars again.
        Assert.Same(cars, game.GetCars());
    }

    [Fact]
    public void A_player_finishing_after_two_computer_cars_is_third()
    {
        using var dir = new TempDataDir();
        var game = GameHelpCtr.GetInstance();
        game.Init();

        game.Begin();
        game.AddFinish();
        game.AddFinish();
        // AddFinish takes no car, so this third call stands for the player simply by coming last.
        game.AddFinish();

        Assert.True(game.GameBegin());
        Assert.Equal(3, game.GetRanking());
        Assert.Equal("rd", game.GetRankingSt());
    }
}
