using System.Globalization;
using System.Numerics;
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Platform.Notices;
using Brakmora.Race;
using Brakmora.Templates;
using KartGame.KartSystems;
using KartGame.Track;

namespace Brakmora.Track;

/// <summary>
/// On the start point of a time trial: gives the player's car its <see cref="Racer"/> and the
/// reset to its last checkpoint, runs the <see cref="TrackManager"/> from the end of the countdown,
/// shows the lap times while the car drives and, once it has driven the level's laps, logs the
/// result and shows the summary in their place. The car races the ghost of the level's best trial, and its own
/// trial becomes the ghost when it is faster.
/// </summary>
public class TimeTrialCtr : Behaviour
{
    private const int DisplaySortOrder = 4;
    private const float NoticeSeconds = 4f;

    public List<Checkpoint> checkpoints = new();
    public int laps = 1;

    private TrackManager? m_Manager;
    private Racer? m_Racer;
    private bool m_Started;
    private bool m_Finished;
    private float m_LapRecordBefore = -1f;
    private float m_RaceRecordBefore = -1f;
    private GhostRecorder? m_Recorder;
    private GhostPlayer? m_Ghost;
    private SceneObject? m_Display;

    /// <summary>The ghost of the best trial so far, or null when there is none.</summary>
    public GhostPlayer? Ghost => m_Ghost;

    public TrackManager? Manager => m_Manager;

    public Racer? Racer => m_Racer;

    /// <summary>Makes <paramref name="car"/> the trial's only racer; run by the start point right after it creates the car.</summary>
    public void Join(SceneObject car)
    {
        var root = new SceneObject("time_trial");
        root.SetActive(false);
        m_Manager = root.AddComponent<TrackManager>();
        m_Manager.trackName = GameHelpCtr.GetInstance()._SelectMap?._SceneName ?? SceneManager.ActiveScene.Name;
        m_Manager.raceLapTotal = laps;
        m_Manager.checkpoints = checkpoints;
        m_Manager.kartRepositioner = root.AddComponent<InstantKartRepositioner>();

        // Added while the car is switched off, so that they wake knowing their car and the kart finds its racer.
        car.SetActive(false);
        m_Racer = car.AddComponent<Racer>();
        m_Racer.car = car;
        var trigger = car.AddComponent<KartRepositionTrigger>();
        trigger.movable = car.GetComponent<KartMovement>();
        trigger.trackManager = m_Manager;
        m_Recorder = car.AddComponent<GhostRecorder>();
        car.SetActive(true);
        if (GhostFile.Load(m_Manager.trackName, laps) is { } best)
            m_Ghost = GhostPlayer.Create(best, GhostStyle());
        // The manager wakes after its racer is there to find.
        root.SetActive(true);
        AddDisplay();
    }

    protected override void Update()
    {
        if (m_Manager == null || m_Racer == null || m_Finished)
            return;
        if (!m_Started)
        {
            // The countdown's end lets the cars run.
            if (!GameHelpCtr.GetInstance()._CarCanRun)
                return;
            m_Started = true;
            // No time limit against the clock.
            GameHelpCtr.GetInstance()._MaxTime = long.MaxValue;
            m_LapRecordBefore = m_Manager.HistoricalBestLap;
            m_RaceRecordBefore = m_Manager.HistoricalBestRace;
            m_Manager.StartRace();
            m_Recorder?.Begin();
            m_Ghost?.Play();
            return;
        }
        if (m_Manager.IsRaceRunning)
            return;
        m_Finished = true;
        Finish();
    }

    private void Finish()
    {
        var game = GameHelpCtr.GetInstance();
        game._CarCanRun = false;
        var race = m_Racer!.GetRaceTime();
        var bestLap = m_Manager!.SessionBestLap;
        var saved = !m_Manager.SaveFailed;
        if (m_Recorder != null)
        {
            m_Recorder.End(race);
            saved &= SaveGhost(m_Manager, m_Recorder);
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"time trial finished: track={m_Manager.trackName} laps={m_Manager.raceLapTotal} race={race:0.000} best_lap={bestLap:0.000}"));
        // Told once for the records and the ghost together, as every other save that fails is told.
        if (!saved)
            ScreenNotice.Show(GameHelpCtr.SaveFailedNotice, NoticeSeconds);
        // The summary lists the same times, and over a small window it would cover the live ones.
        m_Display?.SetActive(false);
        TimeTrialSummary.Show(m_Racer, m_LapRecordBefore, m_RaceRecordBefore);
        RaceEnd.Announce();
    }

    // A ghost that cannot be written costs the ghost, not the trial's result.
    private static bool SaveGhost(TrackManager manager, GhostRecorder recorder)
    {
        try
        {
            GhostFile.SaveIfBetter(manager.trackName, manager.raceLapTotal, recorder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"ghost of {manager.trackName} over {manager.raceLapTotal} laps could not be saved: {e.Message}");
            return false;
        }
    }

    // The player's own car in a cool pale body, so the ghost reads as another car and not a twin.
    private static CarStyle GhostStyle()
    {
        var fbx = GameHelpCtr.GetInstance()._SelectCar?._fbx_path;
        var style = fbx != null ? CarCatalogue.StyleOf(fbx) : new CarStyle();
        return style with { Body = new Brakmora.Engine.Rendering.Color(0.55f, 0.85f, 1f), Accent = new Brakmora.Engine.Rendering.Color(0.85f, 0.95f, 1f) };
    }

    private void AddDisplay()
    {
        var root = PanelLook.WindowRoot("TimeTrialTimes", DisplaySortOrder);
        m_Display = root;
        root.AddComponent<Brakmora.Race.RaceScreenRoom>();
        var ui = SceneObject.Find("UI");
        if (ui != null)
            root.Transform.SetParent(ui.Transform, worldPositionStays: false);
        // Where a race shows the place, under the top bar on the left, and no lower than the
        // race's standings and minimap reach with the touch controls under them.
        PanelLook.Box(root.Transform, "back", PanelLook.TopLeft, new Vector2(186f, 188f), new Vector2(340f, 196f), PanelLook.Bar);
        var text = PanelLook.Label(root.Transform, "times", PanelLook.TopLeft, new Vector2(186f, 188f), new Vector2(320f, 188f), "", 24f, PanelLook.Ink);
        var display = root.AddComponent<TimeDisplay>();
        display.trackManager = m_Manager;
        display.textComponent = text;
        display.RebindRacer(m_Racer!);
        display.RebindDisplayOptions(new List<DisplayOptions>
        {
            DisplayOptions.FinishedAndCurrentLaps, DisplayOptions.Race, DisplayOptions.SessionBestLap,
            DisplayOptions.HistoricalBestLap, DisplayOptions.HistoricalBestRace,
        });
    }
}
