using System.Collections;
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.Physics;
using KartGame.KartSystems;

namespace KartGame.Track;

/// <summary>
/// Runs a checkpoint race: every racer must pass <see cref="checkpoints"/> in order, a crossing of
/// the start/finish line in order counts a lap, a racer that has driven <see cref="raceLapTotal"/>
/// laps stops, and the race stops when every racer has. Keeps the best lap and race of this run
/// and of all runs, and puts karts back at their last checkpoint on request.
/// </summary>
public class TrackManager : Behaviour
{
    /// <summary>
    /// Metres a second that no car reaches, boosted or falling, several times the fastest: a lap
    /// faster than the checkpoints' loop at this speed was not driven.
    /// </summary>
    public const float k_UndrivableSpeed = 150f;

    // Metres from a checkpoint's box a kart can be while it touches the box.
    private const float k_KartReach = 2f;

    public string? trackName;
    public int raceLapTotal;
    public List<Checkpoint> checkpoints = new();
    public KartRepositioner? kartRepositioner;

    private bool m_IsRaceRunning;
    private readonly Dictionary<IRacer, Checkpoint> m_RacerNextCheckpoints = new(16);
    private TrackRecord m_SessionBestLap = TrackRecord.CreateDefault();
    private TrackRecord m_SessionBestRace = TrackRecord.CreateDefault();
    private TrackRecord m_HistoricalBestLap = TrackRecord.CreateDefault();
    private TrackRecord m_HistoricalBestRace = TrackRecord.CreateDefault();

    // Made once so that subscribing and unsubscribing never builds a new delegate.
    private readonly Action<IRacer, Checkpoint> m_CheckRacerHitCheckpoint;
    private readonly Action<IMovable, bool> m_ReenableControl;

    public TrackManager()
    {
        m_CheckRacerHitCheckpoint = CheckRacerHitCheckpoint;
        m_ReenableControl = ReenableControl;
    }

    public bool IsRaceRunning => m_IsRaceRunning;

    /// <summary>Seconds of the best lap of this run, −1 when none.</summary>
    public float SessionBestLap => Reading(m_SessionBestLap);

    public float SessionBestRace => Reading(m_SessionBestRace);

    public float HistoricalBestLap => Reading(m_HistoricalBestLap);

    public float HistoricalBestRace => Reading(m_HistoricalBestRace);

    /// <summary>Whether a record could not be saved when the race stopped (logged).</summary>
    public bool SaveFailed { get; private set; }

    /// <summary>
    /// Seconds a lap takes at the least: every lap passes through every checkpoint's box in order,
    /// so it is no shorter than the loop from box to box, driven at <see cref="k_UndrivableSpeed"/>.
    /// </summary>
    public float ShortestLapTime()
    {
        var length = 0f;
        for (var i = 0; i < checkpoints.Count; i++)
        {
            var a = checkpoints[i];
            var b = checkpoints[(i + 1) % checkpoints.Count];
            length += MathF.Max(0f, Vec3f.Distance(a.Transform.Position, b.Transform.Position) - Reach(a) - Reach(b));
        }
        return length / k_UndrivableSpeed;
    }

    protected override void OnCreate()
    {
        if (checkpoints.Count < 3)
            Log.Warning("There are currently " + checkpoints.Count + " checkpoints set on the Track Manager.  A minimum of 3 is recommended but kart control will not be enabled with 0.");
        var shortestLap = ShortestLapTime();
        m_HistoricalBestLap = TrackRecord.Load(trackName, 1, shortestLap);
        m_HistoricalBestRace = TrackRecord.Load(trackName, raceLapTotal, shortestLap * raceLapTotal);
    }

    protected override void OnEnable()
    {
        foreach (var checkpoint in checkpoints)
            checkpoint.OnKartHitCheckpoint += m_CheckRacerHitCheckpoint;
    }

    protected override void OnDisable()
    {
        foreach (var checkpoint in checkpoints)
            checkpoint.OnKartHitCheckpoint -= m_CheckRacerHitCheckpoint;
    }

    protected override void Start()
    {
        if (checkpoints.Count == 0)
            return;
        var racers = new List<IRacer>();
        SceneObject.FindObjectsByType(racers);
        foreach (var racer in racers)
        {
            m_RacerNextCheckpoints[racer] = checkpoints[0];
            racer.DisableControl();
        }
    }

    public void StartRace()
    {
        m_IsRaceRunning = true;
        foreach (var racer in m_RacerNextCheckpoints.Keys)
        {
            racer.EnableControl();
            racer.UnpauseTimer();
        }
    }

    public void StopRace()
    {
        m_IsRaceRunning = false;
        foreach (var racer in m_RacerNextCheckpoints.Keys)
        {
            racer.DisableControl();
            racer.PauseTimer();
        }
        var lapSaved = SaveRecord(m_HistoricalBestLap);
        var raceSaved = SaveRecord(m_HistoricalBestRace);
        SaveFailed = !(lapSaved && raceSaved);
    }

    /// <summary>
    /// Puts the kart back at the checkpoint before the one its racer must pass next; a kart without
    /// a racer stays. Whether it was put back.
    /// </summary>
    public bool ReplaceMovable(IMovable movable)
    {
        var racer = movable.GetRacer();
        if (racer == null || kartRepositioner == null || !m_RacerNextCheckpoints.TryGetValue(racer, out var next))
            return false;
        var count = checkpoints.Count;
        var last = checkpoints[(checkpoints.IndexOf(next) + count - 1) % count];
        var isControlled = movable.IsControlled();
        movable.DisableControl();
        kartRepositioner.OnRepositionComplete += m_ReenableControl;
        kartRepositioner.Reposition(last, movable, isControlled);
        return true;
    }

    /// <summary>Gives the kart its control back after a move if it had it before.</summary>
    public void ReenableControl(IMovable movable, bool doEnableControl)
    {
        if (doEnableControl)
            movable.EnableControl();
        if (kartRepositioner != null)
            kartRepositioner.OnRepositionComplete -= m_ReenableControl;
    }

    private void CheckRacerHitCheckpoint(IRacer racer, Checkpoint checkpoint)
    {
        if (!m_IsRaceRunning)
        {
            StartRoutine(CallWhenRaceRuns(racer, checkpoint));
            return;
        }
        if (!m_RacerNextCheckpoints.ContainsKeyValuePair(racer, checkpoint))
            return;
        m_RacerNextCheckpoints[racer] = checkpoints.GetNextInCycle(checkpoint);
        if (checkpoint.isStartFinishLine)
            CrossStartFinishLine(racer);
    }

    // A kart can touch a checkpoint before the race runs (standing on the start line); the hit counts once it does.
    private IEnumerator CallWhenRaceRuns(IRacer racer, Checkpoint checkpoint)
    {
        while (!m_IsRaceRunning)
            yield return null;
        CheckRacerHitCheckpoint(racer, checkpoint);
    }

    private void CrossStartFinishLine(IRacer racer)
    {
        // Read before the racer counts this crossing.
        var lap = racer.GetCurrentLap();
        if (lap > 0)
        {
            var lapTime = racer.GetLapTime();
            if (lapTime < m_SessionBestLap.time)
                m_SessionBestLap.SetRecord(trackName, 1, racer, lapTime);
            if (lapTime < m_HistoricalBestLap.time)
                m_HistoricalBestLap.SetRecord(trackName, 1, racer, lapTime);
            if (lap == raceLapTotal)
            {
                var raceTime = racer.GetRaceTime();
                if (raceTime < m_SessionBestRace.time)
                    m_SessionBestRace.SetRecord(trackName, raceLapTotal, racer, raceTime);
                if (raceTime < m_HistoricalBestRace.time)
                    m_HistoricalBestRace.SetRecord(trackName, raceLapTotal, racer, raceTime);
                racer.DisableControl();
                racer.PauseTimer();
            }
        }
        if (CanEndRace())
            StopRace();
        racer.HitStartFinishLine();
    }

    // Asked before the crossing racer counts its crossing, so a racer on its last lap already counts as done.
    private bool CanEndRace()
    {
        foreach (var racer in m_RacerNextCheckpoints.Keys)
        {
            if (racer.GetCurrentLap() < raceLapTotal)
                return false;
        }
        return true;
    }

    // A record that cannot be written costs the record, not the race.
    private static bool SaveRecord(TrackRecord record)
    {
        try
        {
            TrackRecord.Save(record);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"track record of {record.trackName} over {record.laps} laps could not be saved: {e.Message}");
            return false;
        }
    }

    // Half the box's diagonal, and the kart's own size beyond it.
    private static float Reach(Checkpoint checkpoint) =>
        (checkpoint.GetComponent<BoxCollider>()?.Size.Length() ?? 0f) * 0.5f + k_KartReach;

    private static float Reading(TrackRecord? record) =>
        record != null && record.time < float.PositiveInfinity ? record.time : -1f;
}
