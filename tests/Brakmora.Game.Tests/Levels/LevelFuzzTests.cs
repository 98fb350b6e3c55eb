using System.Diagnostics;
using Brakmora.Engine;
using Brakmora.Levels;

namespace Brakmora.Game.Tests.Levels;

/// <summary>
/// Thousands of seeded mutants of every shipped level: each read ends in a level or in one
/// <see cref="ContentException"/> naming the file, within a bound of time and memory, and a
/// sample of the levels read builds into a race scene that runs.
/// </summary>
public sealed class LevelFuzzTests : IDisposable
{
    private const int MutantsPerLevel = 1000;
    private const int BuildEvery = 20;

    // Far above any read of a level (at most 8 MiB and 40 ms measured): only a fault reaches them.
    private const long AllocationCap = 64L << 20;
    private static readonly TimeSpan ReadCap = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan RunCap = TimeSpan.FromMinutes(2);

    private readonly LevelStage m_Stage = new();

    public void Dispose() => m_Stage.Dispose();

    [Fact]
    public void EveryMutantOfAShippedLevelIsReadOrRefusedNamingTheFileAndASampleOfTheReadOnesBuilds()
    {
        var scenes = LevelStage.ShippedScenes();
        Assert.NotEmpty(scenes);
        var originals = scenes.Select(LevelStage.Shipped).ToArray();
        var faults = new List<string>();
        var sample = new List<(string Scene, int Seed, LevelFile Level)>();
        var read = 0;

        // Off the test thread, so that a read that never ends fails the test instead of hanging it.
        var run = new Thread(() =>
        {
            for (var s = 0; s < scenes.Length; s++)
            {
                var source = LevelReader.Folder + scenes[s];
                for (var k = 0; k < MutantsPerLevel; k++)
                {
                    var seed = s * 1_000_000 + k;
                    var text = new ContentMutator(seed).Mutate(originals[s]);
                    var allocated = GC.GetAllocatedBytesForCurrentThread();
                    var clock = Stopwatch.StartNew();
                    try
                    {
                        var level = LevelReader.Parse(source, text);
                        if (read++ % BuildEvery == 0)
                            sample.Add((scenes[s], seed, level));
                    }
                    catch (ContentException e) when (e.Message.StartsWith($"level file \"{source}\"", StringComparison.Ordinal))
                    {
                    }
                    catch (Exception e)
                    {
                        faults.Add($"seed {seed}: {e.GetType().Name}: {e.Message}");
                    }
                    allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
                    if (allocated > AllocationCap || clock.Elapsed > ReadCap)
                        faults.Add($"seed {seed}: the read took {clock.Elapsed.TotalMilliseconds:0} ms and {allocated >> 20} MiB");
                }
            }
        }) { IsBackground = true };
        run.Start();
        Assert.True(run.Join(RunCap), "a read of a mutant never ended");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(10)));

        Assert.InRange(sample.Count, 10, scenes.Length * MutantsPerLevel / BuildEvery);
        foreach (var (scene, seed, level) in sample)
        {
            var errors = m_Stage.Build(scene, level);
            Assert.True(errors.Count == 0, $"seed {seed} was read but does not build: {string.Join("\n", errors)}");
        }
    }
}
