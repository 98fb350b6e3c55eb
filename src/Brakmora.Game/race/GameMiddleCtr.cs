using Brakmora.Engine;
using Brakmora.Engine.Physics;

namespace Brakmora.Race;

/// <summary>The middle line: marks every car that enters it as having driven half the track.</summary>
public class GameMiddleCtr : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Car"))
            other.GetComponent<CarUI>()?.setPassbyMiddle(true);
        else if (other.CompareTag("AI"))
            other.GetComponent<AIUI>()?.setPassbyMiddle(true);
    }
}
