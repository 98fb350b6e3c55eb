using System.Globalization;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.UI;
using KartGame.KartSystems;
using Color = Brakmora.Engine.Rendering.Color;

namespace Brakmora.Race;

/// <summary>
/// The live figures of the in-race screen: the player's place among the cars ("3" over "/6"),
/// the lap ("LAP 1/2"), the speed in km/h and the boost bar with its level in per cent and
/// "READY" once there is enough to fire. Place and lap are hidden in a scene that is not a
/// level and in a time trial. Every figure is rewritten without making strings.
/// </summary>
public class RaceDashboard : Behaviour
{
    /// <summary>The boost can be fired from this level of the bar on.</summary>
    public const float BoostReady = 0.5f;

    private const float KilometresPerHourPerMetrePerSecond = 3.6f;

    public RacePositions? positions;

    /// <summary>Place and lap together, hidden without a race order.</summary>
    public SceneObject? standings;
    public Text? place;
    public Text? racers;
    public Text? lap;
    public Text? speed;
    public Image? boost;
    public Text? boostFigure;
    public Text? boostCaption;

    /// <summary>The caption's colour once the boost can be fired, and before.</summary>
    public Color readyColor = Color.White;
    public Color waitingColor = new(0.7f, 0.8f, 0.95f, 0.9f);

    private readonly char[] m_Racers = new char[8];
    private readonly char[] m_Lap = new char[16];
    private readonly char[] m_Percent = new char[8];
    private KartMovement? m_Kart;
    private CarUI? m_Car;

    protected override void Update()
    {
        FindCar();
        ShowStandings();
        var kmh = m_Kart == null ? 0 : (int)MathF.Round(MathF.Abs(m_Kart.LocalSpeed) * KilometresPerHourPerMetrePerSecond);
        NumberText.Show(speed, kmh);
        ShowBoost(m_Car?.NitrogenLevel ?? 0f);
    }

    // The race setup makes the player's car in the scene's first frame: looked for until it is there.
    private void FindCar()
    {
        if (m_Kart != null)
            return;
        var car = SceneObject.Find("car");
        m_Kart = car?.GetComponent<KartMovement>();
        m_Car = car?.GetComponent<CarUI>();
    }

    private void ShowStandings()
    {
        var count = positions?.Count ?? 0;
        // Alone against the clock there is no place to show; the lap display counts the laps.
        var shown = count > 0 && positions!.PlayerPlace > 0 && !Track.TimeTrial.Active;
        if (standings != null && standings.ActiveSelf != shown)
            standings.SetActive(shown);
        if (!shown)
            return;
        NumberText.Show(place, positions!.PlayerPlace);
        var length = Write(m_Racers, 0, "/");
        length = Write(m_Racers, length, count);
        racers?.SetValue(m_Racers.AsSpan(0, length));
        var laps = positions.Laps;
        length = Write(m_Lap, 0, "LAP ");
        length = Write(m_Lap, length, Math.Min(positions.PlayerLapsDone + 1, laps));
        length = Write(m_Lap, length, "/");
        length = Write(m_Lap, length, laps);
        lap?.SetValue(m_Lap.AsSpan(0, length));
    }

    private void ShowBoost(float level)
    {
        if (boost != null)
            boost.FillAmount = level;
        var percent = (int)MathF.Floor(level * 100f + 1e-3f);
        var length = Write(m_Percent, 0, percent);
        length = Write(m_Percent, length, "%");
        boostFigure?.SetValue(m_Percent.AsSpan(0, length));
        if (boostCaption == null)
            return;
        var ready = level >= BoostReady;
        boostCaption.Value = ready ? "NITRO READY" : "NITRO";
        boostCaption.Color = ready ? readyColor : waitingColor;
    }

    private static int Write(char[] buffer, int at, ReadOnlySpan<char> text)
    {
        text.CopyTo(buffer.AsSpan(at));
        return at + text.Length;
    }

    private static int Write(char[] buffer, int at, int value)
    {
        value.TryFormat(buffer.AsSpan(at), out var written, provider: CultureInfo.InvariantCulture);
        return at + written;
    }
}
