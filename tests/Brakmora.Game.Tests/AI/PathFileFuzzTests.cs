using System.Diagnostics;
using System.Text.Json;
using Brakmora.AI;
using Brakmora.Game.Tests.Levels;

namespace Brakmora.Game.Tests.AI;

/// <summary>
/// Thousands of seeded mutants of every shipped path file: each read ends in lines a driver can
/// follow or in the one kind of error the game reports as damage, within a bound of time and memory.
/// </summary>
public sealed class PathFileFuzzTests
{
    private const int MutantsPerFile = 800;

    // Far above any read of a file within the length limit (a few tens of megabytes and milliseconds): only a fault reaches them.
    private const long AllocationCap = 128L << 20;
    private static readonly TimeSpan ReadCap = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan RunCap = TimeSpan.FromMinutes(2);

    [Fact]
    public void EveryMutantOfAShippedPathFileGivesFollowableLinesOrAnErrorSayingWhy()
    {
        var files = Directory.GetFiles(Path.GetDirectoryName(Path.Combine(AppContext.BaseDirectory, "content", PointRecordCtr.FilePath))!, "*.txt").Order().ToArray();
        Assert.NotEmpty(files);
        var originals = files.Select(File.ReadAllText).ToArray();
        var faults = new List<string>();
        var read = 0;

        // Off the test thread, so that a read that never ends fails the test instead of hanging it.
        var run = new Thread(() =>
        {
            for (var f = 0; f < files.Length; f++)
            {
                for (var k = 0; k < MutantsPerFile; k++)
                {
                    var seed = 100_000_000 + f * 1_000_000 + k;
                    var text = new ContentMutator(seed).Mutate(originals[f]);
                    var allocated = GC.GetAllocatedBytesForCurrentThread();
                    var clock = Stopwatch.StartNew();
                    try
                    {
                        var fault = Unfollowable(PathFile.Parse(text));
                        if (fault != null)
                            faults.Add($"seed {seed}: read, but {fault}");
                        read++;
                    }
                    catch (JsonException e) when (e.Message.Length > 0)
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
        Assert.True(read > 0, "no mutant was read at all: the mutations say nothing about valid files");
    }

    // What a driver needs of the lines it draws from.
    private static string? Unfollowable(PointRecordCtr.Paths content)
    {
        if (content.paths is not { Count: > 0 and <= PathFile.MaxLines })
            return "with no lines or too many";
        foreach (var line in content.paths)
        {
            if (line?.points is not { Count: > 0 and <= PathFile.MaxLinePoints })
                return "a line has no points or too many";
            if (line.points.Any(p => !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)))
                return "a point is not finite";
        }
        return null;
    }
}
