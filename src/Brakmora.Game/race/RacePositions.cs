using Brakmora.Core;
using Brakmora.Engine;

namespace Brakmora.Race;

/// <summary>
/// The running order of the race, every frame: cars that have finished first, in the order they
/// finished, then by laps completed, then by how far round the centre line they are. Progress
/// is counted on from the grid (behind the finish line, so it starts below zero) without jumping
/// where the loop closes; a car off the track keeps its progress until it is back. The cars are
/// gathered in the first frame, when the computer drivers have made theirs, and once more when
/// the race is released. Without a centre line (a scene that is not a level) it stays empty.
/// Allocates nothing per frame.
/// </summary>
public class RacePositions : Behaviour
{
    private const int MaxRacers = 16;

    private readonly Racer[] m_Racers = new Racer[MaxRacers];
    private readonly int[] m_Order = new int[MaxRacers];
    private readonly List<CarUI> m_FoundPlayers = new(1);
    private readonly List<AIUI> m_FoundComputers = new(MaxRacers);
    private CentreLine? m_Line;
    private int m_Count;
    private int m_Finished;
    private bool m_Gathered;
    private bool m_GatheredAtRelease;

    /// <summary>Cars in the race; 0 without a centre line.</summary>
    public int Count => m_Count;

    /// <summary>Laps the race runs: the finish line's count (1 without a finish line).</summary>
    public int Laps { get; private set; } = 1;

    /// <summary>The player's place, 1 for the leader; 0 when there is no player's car.</summary>
    public int PlayerPlace { get; private set; }

    /// <summary>Laps the player's car has completed; 0 when there is none.</summary>
    public int PlayerLapsDone { get; private set; }

    /// <summary>Where the car <paramref name="index"/> (0 to <see cref="Count"/> − 1, in the order the cars were found) is.</summary>
    public Vec3f PositionOf(int index) => m_Racers[index].Car.Position;

    /// <summary>Whether the car <paramref name="index"/> is the player's.</summary>
    public bool IsPlayer(int index) => m_Racers[index].Player != null;

    /// <summary>The place of the car <paramref name="index"/>, 1 for the leader.</summary>
    public int PlaceOf(int index) => m_Racers[index].Place;

    /// <summary>Metres the car <paramref name="index"/> has come round the centre line since the start, below zero on the grid.</summary>
    public float ProgressOf(int index) => m_Racers[index].Progress;

    protected override void Start()
    {
        m_Line = SceneObject.FindFirstObjectByType<CentreLine>();
        if (SceneObject.FindFirstObjectByType<GameFinishCtr>() is { } finish)
            Laps = Math.Max(1, finish.count);
    }

    protected override void Update()
    {
        if (m_Line == null || m_Line.Length <= 0f)
            return;
        if (!m_Gathered || (!m_GatheredAtRelease && GameHelpCtr.GetInstance()._CarCanRun))
            Gather();
        for (var i = 0; i < m_Count; i++)
            Advance(ref m_Racers[i], m_Line);
        NoteFinishes();
        Sort();
    }

    // Adds the cars not yet known.
    private void Gather()
    {
        m_Gathered = true;
        m_GatheredAtRelease = GameHelpCtr.GetInstance()._CarCanRun;
        m_FoundPlayers.Clear();
        m_FoundComputers.Clear();
        SceneObject.FindObjectsByType(m_FoundPlayers);
        SceneObject.FindObjectsByType(m_FoundComputers);
        foreach (var player in m_FoundPlayers)
            Add(player.Transform, player, null);
        foreach (var computer in m_FoundComputers)
            Add(computer.Transform, null, computer);
    }

    private void Add(Transform car, CarUI? player, AIUI? computer)
    {
        for (var i = 0; i < m_Count; i++)
        {
            if (m_Racers[i].Car == car)
                return;
        }
        if (m_Count == MaxRacers)
            return;
        var segment = -1;
        var along = m_Line!.Along(car.Position, ref segment, out _);
        m_Racers[m_Count] = new Racer
        {
            Car = car,
            Player = player,
            Computer = computer,
            Segment = segment,
            Along = along,
            // On the grid, behind the line: just short of the loop's end is just short of the start.
            Progress = along > m_Line.Length * 0.5f ? along - m_Line.Length : along,
        };
        m_Order[m_Count] = m_Count;
        m_Count++;
    }

    // A car off the track keeps the progress it had when it left: it is out, or comes back on the road behind where it left.
    private static void Advance(ref Racer racer, CentreLine line)
    {
        var along = line.Along(racer.Car.Position, ref racer.Segment, out var distance);
        if (distance > CentreLine.LostDistance)
            return;
        var step = along - racer.Along;
        var half = line.Length * 0.5f;
        if (step > half)
            step -= line.Length;
        else if (step < -half)
            step += line.Length;
        racer.Progress += step;
        racer.Along = along;
    }

    // Cars that reached the race's laps since the last frame finish in the order of how far past the line they are.
    private void NoteFinishes()
    {
        while (true)
        {
            var next = -1;
            for (var i = 0; i < m_Count; i++)
            {
                ref var racer = ref m_Racers[i];
                if (racer.FinishOrder == 0 && racer.LapsDone >= Laps && (next < 0 || racer.Progress > m_Racers[next].Progress))
                    next = i;
            }
            if (next < 0)
                return;
            m_Racers[next].FinishOrder = ++m_Finished;
        }
    }

    // Insertion sort: the order changes by a swap or two between frames.
    private void Sort()
    {
        for (var i = 1; i < m_Count; i++)
        {
            var item = m_Order[i];
            var j = i - 1;
            while (j >= 0 && Ahead(item, m_Order[j]))
            {
                m_Order[j + 1] = m_Order[j];
                j--;
            }
            m_Order[j + 1] = item;
        }
        PlayerPlace = 0;
        PlayerLapsDone = 0;
        for (var place = 0; place < m_Count; place++)
        {
            ref var racer = ref m_Racers[m_Order[place]];
            racer.Place = place + 1;
            if (racer.Player == null)
                continue;
            PlayerPlace = place + 1;
            PlayerLapsDone = racer.LapsDone;
        }
    }

    private bool Ahead(int a, int b)
    {
        ref var x = ref m_Racers[a];
        ref var y = ref m_Racers[b];
        if (x.FinishOrder != y.FinishOrder)
            return y.FinishOrder == 0 || (x.FinishOrder != 0 && x.FinishOrder < y.FinishOrder);
        if (x.LapsDone != y.LapsDone)
            return x.LapsDone > y.LapsDone;
        return x.Progress > y.Progress;
    }

    private struct Racer
    {
        public Transform Car;
        public CarUI? Player;
        public AIUI? Computer;
        public int Segment;
        public float Along;
        public float Progress;
        public int FinishOrder;
        public int Place;

        public readonly int LapsDone => Player?.lapsDone ?? Computer?.lapsDone ?? 0;
    }
}
