using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Loading;
using Brakmora.Templates;
using Brakmora.UI;
using KartGame.Track;

namespace Brakmora.Track;

/// <summary>
/// The end of a time trial: the lap times and the race time, each marked when it is a new record,
/// with Replay and Menu (keyboard: the buttons take focus, Escape is Menu).
/// </summary>
public class TimeTrialSummary : Behaviour, ICancelHandler
{
    public const string ObjectName = "TimeTrialSummary";

    private const int SortOrder = 8;

    private static readonly Vector2 CardSize = new(620f, 480f);

    private bool m_Leaving;

    /// <summary>The summary's text for a finished racer.</summary>
    /// <param name="lapRecordBefore">The best lap ever before this run, −1 when none.</param>
    /// <param name="raceRecordBefore">The best race ever before this run, −1 when none.</param>
    public static string Text(IRacer racer, float lapRecordBefore, float raceRecordBefore)
    {
        var text = new StringBuilder("TIME TRIAL\n\n");
        var laps = racer.GetLapTimes();
        var best = float.PositiveInfinity;
        foreach (var lap in laps)
            best = Math.Min(best, lap);
        for (var i = 0; i < laps.Count; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"Lap {i + 1}: {Seconds(laps[i])}");
            if (laps[i] == best && IsRecord(best, lapRecordBefore))
                text.Append("  New record");
            text.Append('\n');
        }
        text.Append(CultureInfo.InvariantCulture, $"Race: {Seconds(racer.GetRaceTime())}");
        if (IsRecord(racer.GetRaceTime(), raceRecordBefore))
            text.Append("  New record");
        return text.ToString();
    }

    /// <summary>Whether <paramref name="time"/> beats the record <paramref name="before"/> (−1: none yet).</summary>
    public static bool IsRecord(float time, float before) => before < 0f || time < before;

    public static TimeTrialSummary Show(IRacer racer, float lapRecordBefore, float raceRecordBefore)
    {
        // Nothing is left to drive: the touch controls make way for the card's buttons.
        SceneObject.Find("UI")?.Transform.Find("MyCtr")?.SceneObject.SetActive(false);
        var root = PanelLook.WindowRoot(ObjectName, SortOrder);
        var canvas = root.GetComponent<Canvas>()!;
        canvas.KeyboardNavigation = true;
        // Grown with the UI scale only as far as the card stays clear of the race's bar along the top.
        canvas.MinimumSize = CardSize + new Vector2(40f, 2f * (GameUITemplate.BarHeight + 12f));
        var click = root.AddComponent<ClickAudioCtr>();
        var summary = root.AddComponent<TimeTrialSummary>();
        PanelLook.Box(root.Transform, "card", PanelLook.Centre, Vector2.Zero, CardSize, PanelLook.CardColor);
        PanelLook.Label(root.Transform, "text", PanelLook.Centre, new Vector2(0f, -50f), new Vector2(580f, 340f),
            Text(racer, lapRecordBefore, raceRecordBefore), 30f, PanelLook.Ink);
        var size = new Vector2(220f, 72f);
        MenuLook.Button(root.Transform, "BtnMenu", PanelLook.Centre, new Vector2(-130f, 180f), size, "\u25C0 MENU", MenuLook.Secondary, click, summary.OnClickMenu, 28f);
        canvas.DefaultSelected = MenuLook.Button(root.Transform, "BtnReplay", PanelLook.Centre, new Vector2(130f, 180f), size, "REPLAY", MenuLook.Accent, click, summary.OnClickReplay, 28f);
        return summary;
    }

    public void OnClickMenu()
    {
        if (m_Leaving)
            return;
        m_Leaving = true;
        StartRoutine(LoadUtilsCtr.GetInstance().LoadMainScene());
    }

    /// <summary>The same level against the clock once more.</summary>
    public void OnClickReplay()
    {
        var scene = GameHelpCtr.GetInstance()._SelectMap?._SceneName;
        if (m_Leaving || scene == null)
            return;
        m_Leaving = true;
        StartRoutine(Reload(scene));
    }

    public void OnCancel() => OnClickMenu();

    // A level that cannot be loaded leaves the summary here, usable again.
    private IEnumerator Reload(string scene)
    {
        yield return LoadUtilsCtr.GetInstance().LoadScene(scene);
        m_Leaving = false;
    }

    private static string Seconds(float seconds)
    {
        Span<char> text = stackalloc char[LapTimeText.MaxLength];
        return new string(text[..LapTimeText.Write(seconds, text)]);
    }
}
