using System.Diagnostics;
using Brakmora.Engine;
using Brakmora.Levels;

namespace Brakmora.Game.Tests.Levels;

/// <summary>
/// Thousands of seeded mutants of every shipped level: each read ends in a level or in one
/// <see cref="ContentException"/> naming the file, within a bound of time and memory, and every
/// level read builds into a race scene or a time trial that runs: the reader refuses what the
/// builder cannot build.
/// </summary>
public sealed class LevelFuzzTests : IDisposable
{
    private const int MutantsPerLevel = 1000;

    // The edges of what the reader accepts, which mutants take as often as the extremes beyond them.
    private static readonly float[] Bounds =
    [
        LevelReader.MaxHeight, -LevelReader.MaxHeight, LevelReader.MinWidth, LevelReader.MaxWidth, LevelReader.MaxBank, -LevelReader.MaxBank,
        LevelReader.MaxOffset, -LevelReader.MaxOffset, LevelReader.MinPointSpacing, LevelReader.MinRampLength, LevelReader.MaxRampLength,
        LevelReader.MinRampHeight, LevelReader.MaxRampHeight, LevelReader.MaxWallHeight, LevelReader.MaxCoinsInRow, LevelReader.MaxCoinSpacing,
        LevelReader.MaxLaps, LevelReader.MaxTrees,
    ];

    // Far above any read of a level (at most 8 MiB and 40 ms measured): only a fault reaches them.
    private const long AllocationCap = 64L << 20;
    private static readonly TimeSpan ReadCap = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan RunCap = TimeSpan.FromMinutes(2);

    private readonly LevelStage m_Stage = new();

    public void Dispose() => m_Stage.Dispose();

    [Fact]
    public void EveryMutantOfAShippedLevelIsReadOrRefusedNamingTheFileAndEveryOneReadBuilds()
    {
        var scenes = LevelStage.ShippedScenes();
        Assert.NotEmpty(scenes);
        var originals = scenes.Select(LevelStage.Shipped).ToArray();
        var faults = new List<string>();
        var accepted = new List<(string Scene, int Seed, LevelFile Level)>();

        // Off the test thread, so that a read that never ends fails the test instead of hanging it.
        var run = new Thread(() =>
        {
            for (var s = 0; s < scenes.Length; s++)
            {
                var source = LevelReader.Folder + scenes[s];
                for (var k = 0; k < MutantsPerLevel; k++)
                {
                    var seed = s * 1_000_000 + k;
                    var text = new ContentMutator(seed, Bounds).Mutate(originals[s]);
                    var allocated = GC.GetAllocatedBytesForCurrentThread();
                    var clock = Stopwatch.StartNew();
                    try
                    {
                        accepted.Add((scenes[s], seed, LevelReader.Parse(source, text)));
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

        // Enough that the builder meets a wide spread of accepted levels, not only the shipped ones.
        Assert.InRange(accepted.Count, scenes.Length * MutantsPerLevel / 20, scenes.Length * MutantsPerLevel);
        // Every other one as a time trial, which builds checkpoints in place of the race's lines and grid.
        var unbuilt = new List<string>();
        for (var i = 0; i < accepted.Count; i++)
        {
            var (scene, seed, level) = accepted[i];
            var trial = i % 2 == 1;
            if (m_Stage.Build(scene, level, trial: trial) is [var first, ..])
                unbuilt.Add($"seed {seed} was read but does not build{(trial ? " as a time trial" : "")}: {first}");
        }
        Assert.True(unbuilt.Count == 0, $"{unbuilt.Count} of {accepted.Count} levels read do not build:\n{string.Join("\n", unbuilt.Take(5))}");
    }
}
