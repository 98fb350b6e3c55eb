using System.Globalization;
using System.Numerics;
using System.Text;
using Brakmora.Engine;
using Brakmora.Templates;
using KartGame.Track;

namespace Brakmora.Track;

/// <summary>The end of a time trial: the lap times and the race time, each marked when it is a new record.</summary>
public static class TimeTrialSummary
{
    public const string Name = "TimeTrialSummary";

    private const int SortOrder = 8;

    /// <summary>The summary's text for a finished racer.</summary>
    /// <param name="lapRecordBefore">The best lap ever before this run, −1 when none.</param>
    /// <param name="raceRecordBefore">The best race ever before this run, −1 when none.</param>
    public static string Text(IRacer racer, float lapRecordBefore, float raceRecordBefore)
    {
        var text = new StringBuilder("TIME TRIAL\n");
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

    public static bool IsRecord(float time, float before) => before < 0f || time < before;

    public static SceneObject Show(IRacer racer, float lapRecordBefore, float raceRecordBefore)
    {
        var root = PanelLook.WindowRoot(Name, SortOrder);
        PanelLook.Box(root.Transform, "card", PanelLook.Centre, Vector2.Zero, new Vector2(560f, 420f), PanelLook.CardColor);
        PanelLook.Label(root.Transform, "text", PanelLook.Centre, Vector2.Zero, new Vector2(520f, 380f), Text(racer, lapRecordBefore, raceRecordBefore), 30f, PanelLook.Ink);
        return root;
    }

    private static string Seconds(float seconds)
    {
        Span<char> text = stackalloc char[LapTimeText.MaxLength];
        return new string(text[..LapTimeText.Write(seconds, text)]);
    }
}
