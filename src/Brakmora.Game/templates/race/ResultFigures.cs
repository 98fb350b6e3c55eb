using System.Globalization;
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.UI;

namespace Brakmora.Templates;

/// <summary>
/// On the result screen "PanelResult": shows how the race ended, the race time, the gold picked
/// up and the stars earned, read from the race state every frame while shown (the player's own
/// finish is counted just after the screen opens).
/// </summary>
public class ResultFigures : Behaviour
{
    /// <summary>Milliseconds left on the clock that earn one star.</summary>
    public const long StarTime = 30000;

    public const int MaxStars = 3;

    public Text? title;
    public Text? headline;
    public Text? time;
    public Text? gold;

    /// <summary>The star glyphs, in order; the earned ones are lit.</summary>
    public Text[] stars = [];

    private (bool Success, int Ranking, long Time, long MaxTime, int Gold)? shown;

    /// <summary>Stars of a finished race with <paramref name="timeLeft"/> milliseconds left: one per 30 s, at most three.</summary>
    public static int StarsFor(long timeLeft) => (int)Math.Clamp(timeLeft / StarTime, 0L, MaxStars);

    protected override void Update()
    {
        var game = GameHelpCtr.GetInstance();
        var now = (game._Success, game.GetRanking(), game._Time, game._MaxTime, game._Gold);
        if (shown == now)
            return;
        shown = now;
        if (title != null)
            title.Value = game._Success ? "FINISHED!" : "RACE OVER";
        if (headline != null)
        {
            headline.Value = !game._Success ? (game._Time >= game._MaxTime ? "Out of time" : "Off the track")
                : game.GetRanking() > 0 ? $"You finished {game.GetRanking().ToString(CultureInfo.InvariantCulture)}{game.GetRankingSt()}"
                : "You finished";
            headline.Color = game._Success ? PanelLook.GoldColor : PanelLook.Bad;
        }
        if (time != null)
            time.Value = StringHelper.TimeFromat(game._Time);
        if (gold != null)
            gold.Value = game._Gold.ToString(CultureInfo.InvariantCulture);
        var earned = game._Success ? StarsFor(game._MaxTime - game._Time) : 0;
        for (var i = 0; i < stars.Length; i++)
            stars[i].Color = i < earned ? PanelLook.GoldColor : PanelLook.Unlit;
    }
}
