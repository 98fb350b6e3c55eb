using System.Diagnostics;
using System.Globalization;
using Brakmora.Assists;
using Brakmora.Engine;
using Brakmora.Loading;
using Brakmora.Templates;

namespace Brakmora.Bench;

/// <summary>
/// A whole headless race of the first level (or the one named) with the player's car and five computer cars, the
/// computer driving every one: bytes allocated per physics step after warm-up, and simulated race
/// seconds per wall-clock second (single thread). A first race of the same level runs before,
/// with pauses after it for the runtime's background optimisation, so the figures are the steady
/// state after the runtime has finished optimising the hot code; the measured stretch ends before
/// the finish. Five races are measured; the median is quoted. Assisted (<c>race-assisted</c>),
/// the player's car is driven by the three driving assists alone, with no input, instead of the
/// computer.
/// </summary>
internal static class RaceBench
{
    /// <summary>The level raced unless another is named.</summary>
    public const string DefaultLevel = "Level1";
    private const int WarmUpRaceFrames = 4200;
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 2400;
    private const int SettleMilliseconds = 250;
    private const int Runs = 5;

    public static int Run(bool assisted, string level)
    {
        using var world = new BenchWorld(frameSeconds: 1.0 / 60.0);
        GameContent.Register();
        if (!RaceSelection.SelectForScene(level))
        {
            Console.Error.WriteLine($"race: no level {level}");
            return 2;
        }
        AssistSet.Run = assisted ? new AssistSet(AutoAccelerate: true, Steering: true, Brake: true) : null;
        var prefix = assisted ? "assisted_race" : "race";
        StartRace(world, level, assisted);
        world.Host.Step(WarmUpRaceFrames);
        SettleCompilation(world);
        // The stretch lasts a fraction of a second, so one stretch is at the mercy of whatever
        // else the machine runs: five races, the median quoted, every one shown.
        var speeds = new double[Runs];
        long steps = 0;
        long allocated = 0;
        for (var run = 0; run < Runs; run++)
        {
            StartRace(world, level, assisted);
            world.Host.Step(WarmUpFrames);
            var stepsBefore = PhysicsSteps();
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            world.Host.Step(MeasuredFrames);
            var elapsed = Stopwatch.GetElapsedTime(started);
            allocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            steps += PhysicsSteps() - stepsBefore;
            speeds[run] = MeasuredFrames / 60.0 / elapsed.TotalSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {run + 1}: {speeds[run]:0}x"));
        }
        Array.Sort(speeds);
        Console.WriteLine($"{prefix}_physics_steps: {steps / Runs}");
        Console.WriteLine($"{prefix}_step_alloc_bytes: {(allocated / (double)steps).ToString("0.##", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"{prefix}_speed_x: {speeds[Runs / 2].ToString("0", CultureInfo.InvariantCulture)}");
        return 0;
    }

    /// <summary>
    /// The runtime optimises hot code in the background, and starts only after a moment without
    /// new code to compile; a race compiles new code to its end, so without pauses the measured
    /// stretch ran partly unoptimised code (more of it the more of the hot path is our own). Each
    /// pause lets the runtime start; the frames after it call the hot code enough to be optimised.
    /// </summary>
    private static void SettleCompilation(BenchWorld world)
    {
        for (var i = 0; i < 3; i++)
        {
            Thread.Sleep(SettleMilliseconds);
            world.Host.Step(WarmUpFrames);
        }
        Thread.Sleep(SettleMilliseconds);
    }

    private static void StartRace(BenchWorld world, string level, bool assisted)
    {
        LoadSceneRunner.Load(level, assisted ? null : () => new SceneObject("autopilot").AddComponent<Brakmora.AI.AutoPilot>());
        world.Host.Step(2);
    }

    // Fixed steps so far: scaled time over the step length (the race runs at time scale 1).
    private static long PhysicsSteps() => (long)Math.Round(Time.FixedSinceStart / Time.FixedDeltaTime);
}
