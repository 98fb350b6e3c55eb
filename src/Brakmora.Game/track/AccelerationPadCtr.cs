using System.Collections;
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

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Car"))
            other.GetComponent<CarUI>()?.SetShowNitrogenBoostStatus(true, boostStats);
        else if (other.CompareTag("AI"))
            other.GetComponent<AIUI>()?.SetShowNitrogenBoostStatus(true, boostStats);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Car"))
        {
            var car = other.GetComponent<CarUI>();
            if (car != null)
                StartRoutine(ClosePlayer(car));
        }
        else if (other.CompareTag("AI"))
        {
            var ai = other.GetComponent<AIUI>();
            if (ai != null)
                StartRoutine(CloseComputer(ai));
        }
    }

    private IEnumerator ClosePlayer(CarUI car)
    {
        yield return new WaitForSeconds(_NitrogenTime);
        car.SetShowNitrogenBoostStatus(false, boostStats);
    }

    private IEnumerator CloseComputer(AIUI ai)
    {
        yield return new WaitForSeconds(_NitrogenTime);
        ai.SetShowNitrogenBoostStatus(false, boostStats);
    }
}
