using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.UI;

namespace KartGame.Track;

/// <summary>
/// Writes lap-tracking figures into a text every frame: the race time, lap times, the lap in
/// progress and the track manager's best times, in the order of its display options.
/// Allocates nothing per frame.
/// </summary>
public class TimeDisplay : Behaviour
{
    private const int k_Capacity = 300;

    public List<DisplayOptions> initialDisplayOptions = new();
    public TrackManager? trackManager;
    public Text? textComponent;
    [RequireInterface(typeof(IRacer))]
    public Component? initialRacer;

    private readonly List<Action> m_DisplayCalls = new();
    private IRacer? m_Racer;
    private readonly char[] m_StringBuilder = new char[k_Capacity];
    private int m_Length;

    // One delegate per kind of writer, made once, so that rebinding allocates only the list's growth.
    private readonly Action[] m_Writers;

    public TimeDisplay()
    {
        m_Writers = new Action[]
        {
            WriteRace, WriteAllLaps, WriteFinishedLaps, WriteFinishedAndCurrentLaps, WriteCurrentLap,
            WriteSessionBestLap, WriteSessionBestRace, WriteHistoricalBestLap, WriteHistoricalBestRace,
        };
    }

    /// <summary>The text of the last frame.</summary>
    public ReadOnlySpan<char> Written => m_StringBuilder.AsSpan(0, m_Length);

    /// <exception cref="ArgumentOutOfRangeException">An option is not one of <see cref="DisplayOptions"/>.</exception>
    /// <exception cref="InvalidCastException"><see cref="initialRacer"/> is set to something that is not an <see cref="IRacer"/>.</exception>
    protected override void OnCreate()
    {
        RebindDisplayOptions(initialDisplayOptions);
        m_Racer = initialRacer == null ? null : (IRacer)initialRacer;
    }

    /// <summary>Writes the blocks of <paramref name="newDisplay"/>, in its order, from now on.</summary>
    /// <exception cref="ArgumentOutOfRangeException">An option is not one of <see cref="DisplayOptions"/>; the ones before it stay bound.</exception>
    public void RebindDisplayOptions(List<DisplayOptions> newDisplay)
    {
        m_DisplayCalls.Clear();
        foreach (var option in newDisplay)
        {
            if ((uint)option >= (uint)m_Writers.Length)
                throw new ArgumentOutOfRangeException(nameof(newDisplay), option, "not a display option");
            m_DisplayCalls.Add(m_Writers[(int)option]);
        }
    }

    public void RebindRacer(IRacer newRacer) => m_Racer = newRacer;

    protected override void Update()
    {
        m_Length = 0;
        foreach (var call in m_DisplayCalls)
            call();
        textComponent?.SetValue(Written);
    }

    private void WriteRace()
    {
        if (m_Racer != null)
            Line("Total: ", m_Racer.GetRaceTime());
    }

    private void WriteAllLaps()
    {
        if (m_Racer == null || trackManager == null)
            return;
        var lapTimes = m_Racer.GetLapTimes();
        for (var n = 1; n <= trackManager.raceLapTotal; n++)
        {
            LapLabel(n);
            if (n <= lapTimes.Count)
                Seconds(lapTimes[n - 1]);
            else
                Append("--:--");
            Append("\n");
        }
    }

    private void WriteFinishedLaps()
    {
        if (m_Racer == null)
            return;
        var lapTimes = m_Racer.GetLapTimes();
        for (var i = 0; i < lapTimes.Count; i++)
        {
            LapLabel(i + 1);
            Seconds(lapTimes[i]);
            Append("\n");
        }
    }

    private void WriteFinishedAndCurrentLaps()
    {
        WriteFinishedLaps();
        if (m_Racer == null || MathHelper.Approximately(m_Racer.GetLapTime(), 0f))
            return;
        LapLabel(m_Racer.GetLapTimes().Count + 1);
        Seconds(m_Racer.GetLapTime());
        Append("\n");
    }

    private void WriteCurrentLap()
    {
        if (m_Racer != null && !MathHelper.Approximately(m_Racer.GetLapTime(), 0f))
            Line("Current: ", m_Racer.GetLapTime());
    }

    private void WriteSessionBestLap() => BestLine("Session Best Lap: ", trackManager?.SessionBestLap);

    private void WriteSessionBestRace() => BestLine("Session Best Race: ", trackManager?.SessionBestRace);

    private void WriteHistoricalBestLap() => BestLine("Best Lap Ever: ", trackManager?.HistoricalBestLap);

    private void WriteHistoricalBestRace() => BestLine("Best Race Ever: ", trackManager?.HistoricalBestRace);

    private void BestLine(string label, float? time)
    {
        if (time is { } t && !MathHelper.Approximately(t, -1f))
            Line(label, t);
    }

    private void Line(string label, float seconds)
    {
        Append(label);
        Seconds(seconds);
        Append("\n");
    }

    private void LapLabel(int n)
    {
        Append("Lap ");
        Span<char> digits = stackalloc char[LapTimeText.MaxLength];
        var length = LapTimeText.WriteDigits(n, digits, 0);
        Append(digits[..length]);
        Append(": ");
    }

    private void Seconds(float seconds)
    {
        Span<char> text = stackalloc char[LapTimeText.MaxLength];
        Append(text[..LapTimeText.Write(seconds, text)]);
    }

    // The buffer never grows: what does not fit is left out.
    private void Append(ReadOnlySpan<char> text)
    {
        var count = Math.Min(text.Length, k_Capacity - m_Length);
        text[..count].CopyTo(m_StringBuilder.AsSpan(m_Length));
        m_Length += count;
    }
}
