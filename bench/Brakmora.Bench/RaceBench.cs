using System.Diagnostics;
using System.Globalization;
using Brakmora.Engine;
using Brakmora.Loading;
using Brakmora.Templates;

namespace Brakmora.Bench;

/// <summary>
/// A whole headless race of the first level with the player's car and five computer cars, the
/// computer driving every one: bytes allocated per physics step after warm-up, and simulated race
/// seconds per wall-clock second (single thread).
/// </summary>
internal static class RaceBench
{
    private const string Level = "Level1";
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 3000;

    public static int Run()
    {
        using var world = new BenchWorld(frameSeconds: 1.0 / 60.0);
        GameContent.Register();
        RaceSelection.SelectForScene(Level);
        SceneManager.LoadSceneAsync(Level);
        world.Host.Step();
        new SceneObject("autopilot").AddComponent<Brakmora.AI.AutoPilot>();
        world.Host.Step(WarmUpFrames);

        var stepsBefore = PhysicsSteps();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        world.Host.Step(MeasuredFrames);
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var steps = PhysicsSteps() - stepsBefore;
        var simulated = MeasuredFrames / 60.0;
        Console.WriteLine($"race_physics_steps: {steps}");
        Console.WriteLine($"race_step_alloc_bytes: {(allocated / (double)steps).ToString("0.##", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"race_speed_x: {(simulated / watch.Elapsed.TotalSeconds).ToString("0", CultureInfo.InvariantCulture)}");
        return 0;
    }

    // Fixed steps so far: scaled time over the step length (the race runs at time scale 1).
    private static long PhysicsSteps() => (long)Math.Round(Time.FixedSinceStart / Time.FixedDeltaTime);
}
