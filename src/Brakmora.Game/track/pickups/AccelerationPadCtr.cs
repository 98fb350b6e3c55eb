using Brakmora.Engine;
using Brakmora.Engine.Physics;
using Brakmora.Race;
using KartGame.KartSystems;

namespace Brakmora.Track;

/// <summary>
/// A boost pad: every car on it gets the pad's boost modifier, kept for
/// <see cref="_NitrogenTime"/> seconds of game time after it leaves.
/// </summary>
public class AccelerationPadCtr : Behaviour
{
    /// <summary>Seconds the boost lasts after a car has left the pad.</summary>
    public float _NitrogenTime;

    /// <summary>The boost this pad hands out; one instance shared by every car on it.</summary>
    public MultiplicativeKartModifier boostStats = new();

    private readonly List<Closing> m_Closing = new(8);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Car"))
            other.GetComponent<CarUI>()?.SetShowNitrogenBoostStatus(true, boostStats);
        else if (other.CompareTag("AI"))
            other.GetComponent<AIUI>()?.SetShowNitrogenBoostStatus(true, boostStats);
    }

    protected override void OnTriggerExit(Collider other)
    {
        // The boost ends later; kept as a list rather than a routine per car, so a race of cars
        // crossing pads allocates nothing.
        if (other.CompareTag("Car"))
        {
            var car = other.GetComponent<CarUI>();
            if (car != null)
                m_Closing.Add(new Closing(car, null, Time.SinceStart + _NitrogenTime));
        }
        else if (other.CompareTag("AI"))
        {
            var ai = other.GetComponent<AIUI>();
            if (ai != null)
                m_Closing.Add(new Closing(null, ai, Time.SinceStart + _NitrogenTime));
        }
    }

    protected override void Update()
    {
        for (var i = 0; i < m_Closing.Count; i++)
        {
            var closing = m_Closing[i];
            if (Time.SinceStart < closing.Due)
                continue;
            m_Closing.RemoveAt(i--);
            closing.Player?.SetShowNitrogenBoostStatus(false, boostStats);
            closing.Computer?.SetShowNitrogenBoostStatus(false, boostStats);
        }
    }

    private readonly record struct Closing(CarUI? Player, AIUI? Computer, double Due);
}
