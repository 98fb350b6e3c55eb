using System.Globalization;
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.UI;

namespace Brakmora.Templates;

/// <summary>
/// On the in-race screen "PanelGameUI": every frame shows the level number, the gold picked up
/// and the time left (<c>_MaxTime</c> − <c>_Time</c>, never below zero). A text is rewritten
/// only when its figure changed, and the clock and the gold without making strings.
/// </summary>
public class RaceHudFigures : Behaviour
{
    public Text? level;
    public Text? gold;
    public Text? time;

    private int shownLevel = int.MinValue;
    private int shownGold = int.MinValue;
    private long shownTime = long.MinValue;
    private readonly char[] timeText = new char[StringHelper.TimeTextMaxLength];
    private readonly char[] goldText = new char[11];

    protected override void Update()
    {
        var game = GameHelpCtr.GetInstance();
        var levelNow = game._SelectMap?._Leve ?? 0;
        if (level != null && levelNow != shownLevel)
        {
            shownLevel = levelNow;
            level.Value = levelNow > 0 ? levelNow.ToString(CultureInfo.InvariantCulture) : "-";
        }
        if (gold != null && game._Gold != shownGold)
        {
            shownGold = game._Gold;
            shownGold.TryFormat(goldText, out var written, default, CultureInfo.InvariantCulture);
            gold.SetValue(goldText.AsSpan(0, written));
        }
        var left = Math.Max(0L, game._MaxTime - game._Time);
        if (time != null && left != shownTime)
        {
            shownTime = left;
            time.SetValue(timeText.AsSpan(0, StringHelper.TimeFromat(left, timeText)));
        }
    }
}
