using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.Audio;
using Brakmora.Engine.Physics;

namespace Brakmora.Race;

/// <summary>
/// The finish line: counts a lap when a car enters in the line's direction after the middle line,
/// and a car as finished after the level's laps (<see cref="count"/>), the computer cars as the
/// player's; keeps the finishing order (logged when the race is over), ends the race for the
/// player's car and hands a computer car's finish to its referee, whose driver takes it out of the way.
/// A computer car counts only from its second entry: the first (at the start grid) registers it.
/// </summary>
public class GameFinishCtr : Behaviour
{
    private AudioSource? endSource;
    private readonly List<Transform> _AIs = new(2);

    /// <summary>Valid crossings the player needs to finish.</summary>
    public int count = 1;

    private int ready;

    // Finishes wait here and are logged once the race is over: a log line makes a string, and the
    // race's physics steps make none.
    private readonly List<Standing> m_Finishes = new(8);
    private int m_Logged;

    protected override void Start() => endSource = GetComponent<AudioSource>();

    protected override void Update()
    {
        if (m_Logged == m_Finishes.Count || GameHelpCtr.GetInstance()._CarCanRun)
            return;
        for (; m_Logged < m_Finishes.Count; m_Logged++)
        {
            var (name, place, time, laps) = m_Finishes[m_Logged];
            Log.Info($"car finished: {name} place={place} time={time} laps={laps}");
        }
    }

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
            car.SetStartTime(Time.ClockMilliseconds);
            return;
        }
        // Once the race is over (time-out, fall, finish) no crossing may settle it again.
        if (!game._CarCanRun || !Facing(other.Transform) || !car.getPassbyMiddle())
            return;
        // Each lap passes the middle line anew: backing over the line and driving in again is no lap.
        car.setPassbyMiddle(false);
        ready++;
        car.lapsDone = ready;
        if (ready != count)
            return;
        if (game._PlaySet._Sound && endSource != null && !endSource.IsPlaying)
            endSource.Play();
        car.Enabled = false;
        car.Finish();
        car.ShowFinish(true);
        game.AddFinish();
        RecordFinish(other.SceneObject.Name, game, ready);
    }

    private void ComputerEntered(Collider other)
    {
        var ai = other.GetComponent<AIUI>();
        if (ai == null)
            return;
        var car = other.Transform;
        var game = GameHelpCtr.GetInstance();
        // A finished car (supervisor off) drives on over the line, one taken out after a fall may
        // be pushed over it, and cars coast on after the race is over; none of them counts. A
        // computer car finishes after the laps the player drives.
        if (game.GameBegin() && game._CarCanRun && ai.Enabled && !ai.IsPaused && Facing(car) && ai.getPassbyMiddle() && _AIs.Contains(car))
        {
            ai.setPassbyMiddle(false);
            ai.lapsDone++;
            if (ai.lapsDone >= count)
            {
                _AIs.Remove(car);
                ai.ShowFinish(true);
                game.AddFinish();
                RecordFinish(other.SceneObject.Name, game, ai.lapsDone);
            }
        }
        if (!_AIs.Contains(car))
            _AIs.Add(car);
    }

    // Times are the player's race clock, so every car's finish is on the same clock as the place.
    private void RecordFinish(string name, GameHelpCtr game, int laps) => m_Finishes.Add(new Standing(name, game.GetRanking(), game._Time, laps));

    private readonly record struct Standing(string Name, int Place, long Time, int Laps);

    // Unsigned angle below 90 degrees between the car's forward and the line's forward.
    private bool Facing(Transform car) => Vec3f.Dot(car.Forward, Transform.Forward) > 0f;
}
