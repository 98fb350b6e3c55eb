using System.Globalization;
using Brakmora.AI;
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Levels;
using Brakmora.Loading;
using Brakmora.Templates;

namespace Brakmora.Tools;

/// <summary>
/// Races the levels headless with the computer driving the player's car, as --autodrive does, and
/// times every car over the level's laps by its own progress along the road, so the player's true
/// place shows and the computer cars run on after the player has finished. A car that has finished
/// leaves the road, as it would stop out of the way; a car that falls never finishes.
/// </summary>
internal static class RaceTable
{
    private const double FrameSeconds = 1.0 / 60.0;
    private const float RaceSeconds = 180f;
    private const int SamplesPerSegment = 100;

    public static int Run(string content, IReadOnlyList<string> levels, IReadOnlyList<string> difficulties, int seeds, string? carName)
    {
        Log.WriteToConsole = false;
        Resources.ContentRoot = content;
        var data = Directory.CreateTempSubdirectory("brakmora-races-").FullName;
        Application.SetDataDirectory(data);
        GameContent.Register();
        var inv = CultureInfo.InvariantCulture;
        var summary = new List<string>();
        try
        {
            foreach (var level in levels)
            {
                foreach (var difficulty in difficulties)
                {
                    var cells = new List<string>();
                    for (var seed = 1; seed <= seeds; seed++)
                    {
                        var race = Race(level, difficulty, seed, carName);
                        if (race == null)
                            return 1;
                        var (player, computers) = race.Value;
                        var finished = computers.Count(t => t != null);
                        var place = player == null ? "-" : (1 + computers.Count(t => t < player)).ToString(inv);
                        var them = string.Join(", ", computers.Select(t => t?.ToString("0.0", inv) ?? "-"));
                        Console.WriteLine(string.Create(inv,
                            $"{level} {difficulty} seed {seed}: player {(player?.ToString("0.0", inv) ?? "-")} s, place {place}; computer cars {them} s"));
                        cells.Add($"{place} ({finished}/{computers.Length})");
                    }
                    summary.Add($"| {level} | {difficulty} | {string.Join(" | ", cells)} |");
                }
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
            Log.WriteToConsole = true;
        }
        Console.WriteLine();
        Console.WriteLine($"| level | difficulty | {string.Join(" | ", Enumerable.Range(1, seeds).Select(s => $"seed {s}: place (computer cars finished)"))} |");
        Console.WriteLine($"|---|---|{string.Concat(Enumerable.Repeat("---|", seeds))}");
        foreach (var row in summary)
            Console.WriteLine(row);
        return 0;
    }

    // Finish times in seconds from the end of the countdown, null for a car that did not finish.
    private static (float? Player, float?[] Computers)? Race(string scene, string difficulty, int seed, string? carName)
    {
        using var host = new HeadlessHost(new VirtualClock(FrameSeconds));
        AIPace.RunDifficulty = difficulty;
        var game = GameHelpCtr.GetInstance();
        // Left on by the race before, whose end this table never lets come.
        game._CarCanRun = false;
        RaceSelection.SelectForScene(scene);
        if (carName != null)
        {
            var car = Array.Find(game.GetCars(), c => c._show_name == carName);
            if (car == null)
            {
                Console.Error.WriteLine($"race-table: no car named \"{carName}\"");
                return null;
            }
            game._SelectCar = car;
        }
        LoadSceneRunner.Load(scene, () => new SceneObject("autopilot").AddComponent<AutoPilot>().seed = seed);
        for (var i = 0; i < 1200 && !game._CarCanRun; i++)
            host.Step();
        if (!game._CarCanRun)
        {
            Console.Error.WriteLine($"race-table: {scene} never started");
            return null;
        }
        // The finish line would stop the race with the player's finish: each car is timed here instead.
        SceneObject.Destroy(SceneObject.Find("GameFinish")!);

        var level = LevelReader.Load(scene);
        var track = new Progress(level);
        var drivers = new List<AI.AI>();
        SceneObject.FindObjectsByType(drivers);
        var cars = new List<SceneObject> { SceneObject.Find("start/car")! };
        cars.AddRange(drivers.Where(d => d.SceneObject.Name == "AI" && d.car != null).Select(d => d.car!));
        var along = cars.Select(c => track.Start(c.Transform.Position)).ToArray();
        var times = new float?[cars.Count];
        var lowest = level.Points.Min(p => p.Y) - 5f;
        var goal = LevelBuilder.FinishAt + level.Laps * level.Points.Count;
        for (var frame = 1; frame * FrameSeconds <= RaceSeconds; frame++)
        {
            host.Step();
            var running = 0;
            for (var i = 0; i < cars.Count; i++)
            {
                if (!cars[i].ActiveSelf)
                    continue;
                var position = cars[i].Transform.Position;
                if (position.Y < lowest)
                {
                    cars[i].SetActive(false);
                    continue;
                }
                along[i] = track.Follow(along[i], position);
                if (along[i] >= goal)
                {
                    times[i] = (float)(frame * FrameSeconds);
                    cars[i].SetActive(false);
                    continue;
                }
                running++;
            }
            if (running == 0)
                break;
        }
        return (times[0], times[1..]);
    }

    /// <summary>How far along the centre line a car has come, in spline parameter counted on over the laps.</summary>
    private sealed class Progress
    {
        private readonly Vec3f[] m_Samples;
        private readonly int m_Segments;

        public Progress(LevelFile level)
        {
            var line = LevelGeometry.CentreLine(level);
            m_Segments = level.Points.Count;
            m_Samples = new Vec3f[m_Segments * SamplesPerSegment];
            for (var i = 0; i < m_Samples.Length; i++)
                m_Samples[i] = line.Point(i / (float)SamplesPerSegment);
        }

        /// <summary>Where a car on the grid stands: just behind the start counts as below zero.</summary>
        public float Start(Vec3f position)
        {
            var nearest = Nearest(position, 0, m_Samples.Length);
            var t = nearest / (float)SamplesPerSegment;
            return t > m_Segments * 0.5f ? t - m_Segments : t;
        }

        /// <summary>Moves on from <paramref name="along"/> to the nearest point a little behind or ahead of it.</summary>
        public float Follow(float along, Vec3f position)
        {
            var at = (int)MathF.Round(along * SamplesPerSegment);
            var nearest = Nearest(position, at - SamplesPerSegment / 3, at + SamplesPerSegment * 2 / 3);
            return nearest / (float)SamplesPerSegment;
        }

        // The sample index (counted on past one lap, not wrapped) nearest to the position.
        private int Nearest(Vec3f position, int from, int to)
        {
            var best = from;
            var bestDistance = float.MaxValue;
            for (var i = from; i < to; i++)
            {
                var sample = m_Samples[((i % m_Samples.Length) + m_Samples.Length) % m_Samples.Length];
                var distance = Vec3f.DistanceSquared(sample, position);
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    best = i;
                }
            }
            return best;
        }
    }
}
