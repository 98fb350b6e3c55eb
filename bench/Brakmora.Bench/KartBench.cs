/*
 * Measures the cost of stepping several karts at once over uneven ground, per kart and per step.
 * Run builds the arena and karts, then calls Drive for an unmeasured warm-up and again for the
 * measured stretch. Drive is where time advances: it writes each kart's scripted input and then
 * steps the host once. The step number is the only state that decides the inputs, so every run
 * gives the same sequence.
 */
using System.Diagnostics;
using System.Globalization;
using Brakmora.Engine;
using Brakmora.Engine.Rendering;
using Brakmora.Input;
using Brakmora.Templates;
using KartGame.KartSystems;

namespace Brakmora.Bench;

/// <summary>
/// Six karts driving laps of their own on a rolling track mesh of 20,000+ triangles inside a
/// walled arena: bytes allocated and microseconds per kart step, the whole physics step included.
/// </summary>
internal static class KartBench
{
    private const int Karts = 6;
    private const int WarmUpSteps = 3_000;
    private const int MeasuredSteps = 5_000;

    public static void Run()
    {
        using var world = new BenchWorld(frameSeconds: 0.02);
        var triangles = BuildArena();
        var inputs = new ScriptedInput[Karts];
        for (var i = 0; i < Karts; i++)
        {
            inputs[i] = new SceneObject("input" + i).AddComponent<ScriptedInput>();
            inputs[i].acceleration = 1f;
            var angle = i * 360f / Karts;
            // Karts start on a circle of radius 30, 60 degrees apart, and the extra 90 degrees
            // turns each along the circle instead of outwards. They start 2 units up because the
            // ground rises as high as 0.6.
            var start = MathHelper.Rotate(MathHelper.AngleAxis(angle, Vec3f.UnitY), new Vec3f(0f, 0f, 30f));
            KartRig.Build("kart" + i, start + new Vec3f(0f, 2f, 0f), MathHelper.AngleAxis(angle + 90f, Vec3f.UnitY), KartRig.DefaultStats, inputs[i]);
        }

        for (var step = 0; step < WarmUpSteps; step++)
        {
            // Pauses let the runtime's background optimisation start (see the race bench).
            if (step % 1000 == 0)
                Thread.Sleep(250);
            Drive(world.Host, inputs, step);
        }
        Thread.Sleep(250);

        // This counter covers the calling thread only. The stopwatch object made next is counted
        // too, but over 30,000 kart steps it rounds away.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        // Step numbers carry on from the warm-up, so the steering pattern continues at phase 200
        // for the first kart instead of jumping back to 0.
        for (var step = 0; step < MeasuredSteps; step++)
            Drive(world.Host, inputs, WarmUpSteps + step);
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        // Each host step counts as one step per kart, 5,000 * 6 = 30,000, so the frame length
        // passed to the world must keep that true.
        var kartSteps = (double)MeasuredSteps * Karts;
        Console.WriteLine($"track_triangles: {triangles}");
        Console.WriteLine($"kart_steps: {kartSteps.ToString(CultureInfo.InvariantCulture)}");
        Console.WriteLine($"kart_step_alloc_bytes: {(allocated / kartSteps).ToString("0.##", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"kart_step_us: {(watch.Elapsed.TotalMicroseconds / kartSteps).ToString("0.00", CultureInfo.InvariantCulture)}");
    }

    // Each kart weaves: steering flips every few seconds, and every so often it hops or drifts.
    private static void Drive(Host host, ScriptedInput[] inputs, int step)
    {
        for (var i = 0; i < inputs.Length; i++)
        {
            // The pattern repeats every 400 steps, 8 simulated seconds. Each kart runs 37 steps
            // ahead of the one before, so they don't all turn or jump together.
            var phase = (step + i * 37) % 400;
            inputs[i].steer = phase < 150 ? 0.6f : phase < 200 ? -1f : 0.2f;
            // Jump is held for 30 steps inside the hard turn. The equality tests work because step
            // rises by one per call, hitting each phase once.
            if (phase == 160)
                inputs[i].PressJump();
            else if (phase == 190)
                inputs[i].ReleaseJump();
        }
        host.Step();
    }

    private static int BuildArena()
    {
        var mesh = new MeshBuilder();
        const float size = 160f;
        mesh.AddGrid(100, 100,
            (u, v) =>
            {
                // Centres the ground on the origin: u = 0 gives -80 and u = 1 gives 80, where the
                // walls stand.
                var x = (u - 0.5f) * size;
                var z = (v - 0.5f) * size;
                return new Vec3f(x, 0.6f * MathF.Sin(x * 0.15f) * MathF.Cos(z * 0.12f), z);
            },
            Vec3f.UnitY,
            (i, j) => ((i + j) & 1) == 0 ? TrackPieces.Asphalt : TrackPieces.AsphaltLight);
        TrackPieces.MeshObject("arena", mesh);
        for (var side = 0; side < 4; side++)
        {
            var rotation = MathHelper.AngleAxis(side * 90f, Vec3f.UnitY);
            TrackPieces.Wall("wall" + side, MathHelper.Rotate(rotation, new Vec3f(0f, 2f, size * 0.5f)), new Vec3f(size, 4f, 1f), rotation);
        }
        // Counts the ground mesh alone; the walls are separate objects.
        return mesh.TriangleCount;
    }
}
