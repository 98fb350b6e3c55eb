using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.Audio;
using Brakmora.Engine.Physics;
using KartGame.KartSystems;

namespace Brakmora.Race;

/// <summary>
/// The finish line: counts a car as finished when it enters in the line's direction after the
/// middle line, stops it, keeps the finishing order and ends the race for the player's car.
/// A computer car counts only from its second entry: the first (at the start grid) registers it.
/// </summary>
public class GameFinishCtr : Behaviour
{
    private AudioSource? endSource;
    private readonly List<Transform> _AIs = new(2);

    /// <summary>Valid crossings the player needs to finish.</summary>
    public int count = 1;

    private int ready;

    protected override void Start() => endSource = GetComponent<AudioSource>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Car"))
            PlayerEntered(other);
        else if (other.CompareTag("AI"))
            ComputerEntered(other);
    }

    private void PlayerEntered(Collider other)
    {
        var car = other.GetComponent<CarUI>();
        if (car == null)
            return;
        var game = GameHelpCtr.GetInstance();
        if (!game.GameBegin())
        {
            game.Begin();
            car.SetStartTime(Time.Now.Ticks / 10000);
            return;
        }
        // Once the race is over (time-out, fall, finish) no crossing may settle it again.
        if (!game._CarCanRun || !Facing(other.Transform) || !car.getPassbyMiddle())
            return;
        ready++;
        if (ready != count)
            return;
        if (game._PlaySet._Sound && endSource != null && !endSource.IsPlaying)
            endSource.Play();
        car.Enabled = false;
        car.Finish();
        car.ShowFinish(true);
        game.AddFinish();
    }

    private void ComputerEntered(Collider other)
    {
        var ai = other.GetComponent<AIUI>();
        if (ai == null)
            return;
        var car = other.Transform;
        var game = GameHelpCtr.GetInstance();
        // A finished car (supervisor off) or one taken out after a fall may still be pushed over
        // the line; neither counts.
        if (game.GameBegin() && ai.Enabled && !ai.IsPaused && Facing(car) && ai.getPassbyMiddle() && _AIs.Remove(car))
        {
            ai.Enabled = false;
            other.GetComponent<KartMovement>()?.DisableControl();
            game.AddFinish();
        }
        if (!_AIs.Contains(car))
            _AIs.Add(car);
    }

    // Unsigned angle below 90 degrees between the car's forward and the line's forward.
    private bool Facing(Transform car) => Vec3f.Dot(car.Forward, Transform.Forward) > 0f;
}
