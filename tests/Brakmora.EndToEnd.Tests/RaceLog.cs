using System.Text.Json;
using System.Text.RegularExpressions;

namespace Brakmora.EndToEnd.Tests;

/// <summary>What a race's log says: every car's finish in order, and the race's end with its settlement.</summary>
internal sealed partial class RaceLog
{
    public const string PlayerCar = "car";

    private RaceLog(List<Finish> finishes, Result? result)
    {
        Finishes = finishes;
        End = result;
    }

    /// <summary>The "car finished:" lines, in the order they were logged.</summary>
    public IReadOnlyList<Finish> Finishes { get; }

    /// <summary>The "race finished:" line, or null when there was none.</summary>
    public Result? End { get; }

    public static RaceLog Parse(string stdout)
    {
        var finishes = FinishLine().Matches(stdout)
            .Select(m => new Finish(m.Groups[1].Value, int.Parse(m.Groups[2].Value), long.Parse(m.Groups[3].Value), int.Parse(m.Groups[4].Value)))
            .ToList();
        var ends = ResultLine().Matches(stdout);
        Result? end = null;
        if (ends.Count > 0)
        {
            var g = ends[0].Groups;
            end = new Result(g[1].Value == "True", long.Parse(g[2].Value), int.Parse(g[3].Value), int.Parse(g[4].Value),
                int.Parse(g[5].Value), int.Parse(g[6].Value), int.Parse(g[7].Value), long.Parse(g[8].Value), int.Parse(g[9].Value), ends.Count);
        }
        return new RaceLog(finishes, end);
    }

    /// <summary>The laps a race on <paramref name="level"/> asks for, from its shipped level file.</summary>
    public static int LapsOf(string level)
    {
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "levels", level + ".json")));
        return file.RootElement.GetProperty("laps").GetInt32();
    }

    public sealed record Finish(string Car, int Place, long Time, int Laps);

    public sealed record Result(bool Success, long Time, int Ranking, int Gold, int Base, int Bonus, int Stars, long Best, int Paid, int Lines);

    [GeneratedRegex(@"car finished: (\S+) place=(\d+) time=(\d+) laps=(\d+)")]
    private static partial Regex FinishLine();

    [GeneratedRegex(@"race finished: success=(True|False) time=(\d+) ranking=(\d+) gold=(\d+) base=(\d+) bonus=(\d+) stars=(\d+) best=(\d+) paid=(\d+)")]
    private static partial Regex ResultLine();
}
