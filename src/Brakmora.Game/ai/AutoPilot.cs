using Brakmora.Engine;
using KartGame.KartSystems;

namespace Brakmora.AI;

/// <summary>
/// Lets the computer driver drive the player's car on the level's recorded lines, once the race
/// setup has created that car under "start". The car keeps its camera and supervisor.
/// </summary>
public class AutoPilot : Behaviour
{
    public int seed = 1;

    private bool m_Done;

    protected override void Update()
    {
        if (m_Done)
            return;
        var car = SceneObject.Find("start/car");
        var kart = car?.GetComponent<KartMovement>();
        if (kart == null)
            return;
        m_Done = true;
        var driver = new SceneObject("autodrive").AddComponent<AI>();
        driver.random = new Random(seed);
        driver.DriveCar(kart);
        Log.Info("the computer drives the player's car");
    }
}
