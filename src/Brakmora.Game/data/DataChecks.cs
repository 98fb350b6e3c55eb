using System.Globalization;
using Brakmora.Engine;

namespace Brakmora.Data;

/// <summary>
/// The ranges saved values may take. A hand-edited or damaged file must neither hand the player
/// gold, levels or cars nor take them away through an overflow: a value out of range is brought
/// back into it with a warning naming the file. Car prices and level gold are shipped data, so
/// the shipped list wins over the player's file.
/// </summary>
internal static class DataChecks
{
    /// <summary>The most gold a player can hold: far above what playing earns, far below an overflow.</summary>
    public const int MaxGold = 999_999_999;

    public const int MaxStars = 3;

    /// <summary><paramref name="gold"/> plus <paramref name="amount"/> (negative to spend), held within 0 and <see cref="MaxGold"/>.</summary>
    public static int AddGold(int gold, long amount) =>
        // Compared before adding: even a long sum could overflow.
        amount >= (long)MaxGold - gold ? MaxGold : amount <= -(long)gold ? 0 : (int)(gold + amount);

    /// <summary>What a car record that lacks keys starts from: the shipped car of that name, else a locked car.</summary>
    public static CarModel CarDefault(CarModel[] shipped, CarModel read) =>
        Copy(Array.Find(shipped, car => car._show_name == read._show_name)) ?? new CarModel { _isLock = true };

    /// <summary>What a level record that lacks keys starts from: the shipped level of that number, else a locked level.</summary>
    public static MapModel MapDefault(MapModel[] shipped, MapModel read) =>
        Copy(Array.Find(shipped, map => map._Leve == read._Leve)) ?? new MapModel { _IsLock = true };

    // Keys newer than the files: a file written before them lacks them by right, and says nothing of it.
    private static readonly string[] LaterKeys = ["." + nameof(MapModel._AssistBastTime)];

    /// <summary>Logs the keys a file lacked and where their values came from, if it lacked any a file of its age should hold.</summary>
    public static void ReportMissing(string path, string[] missing, string source)
    {
        var lacking = Array.FindAll(missing, key => !Array.Exists(LaterKeys, later => key.EndsWith(later, StringComparison.Ordinal)));
        if (lacking.Length > 0)
            Log.Warning($"{path} lacks {string.Join(", ", lacking)}; taken from {source}");
    }

    /// <summary>Gold within 0 and <see cref="MaxGold"/>, the level at least 1.</summary>
    public static void CheckPlayInfo(PlayInfo info, string path)
    {
        var fixes = new List<string>();
        info._Gold = (int)Fix(fixes, "_Gold", info._Gold, Math.Clamp(info._Gold, 0, MaxGold));
        info._Level = (int)Fix(fixes, "_Level", info._Level, Math.Max(info._Level, 1));
        Report(path, fixes);
    }

    /// <summary>The level at most the highest shipped level.</summary>
    public static void CheckLevel(PlayInfo info, MapModel[] shipped, string path)
    {
        var highest = Range(shipped, map => map._Leve).Most;
        var fixes = new List<string>();
        info._Level = (int)Fix(fixes, "_Level", info._Level, Math.Clamp(info._Level, 1, Math.Max(highest, 1)));
        Report(path, fixes);
    }

    /// <summary>Every price the shipped one, or within the shipped prices for a car not shipped.</summary>
    public static void CheckCars(CarModel[] cars, CarModel[] shipped, string path)
    {
        var fixes = new List<string>();
        var (cheapest, dearest) = Range(shipped, car => car._gold);
        foreach (var car in cars)
        {
            var match = Array.Find(shipped, s => s._show_name == car._show_name);
            car._gold = (int)Fix(fixes, $"_gold of \"{car._show_name}\"", car._gold, match?._gold ?? Math.Clamp(car._gold, cheapest, dearest));
        }
        Report(path, fixes);
    }

    /// <summary>
    /// Stars within 0 and <see cref="MaxStars"/>, best times (own and assisted) not negative, each level's gold the
    /// shipped one (or within the shipped range for a level not shipped).
    /// </summary>
    public static void CheckMaps(MapModel[] maps, MapModel[] shipped, string path)
    {
        var fixes = new List<string>();
        var (least, most) = Range(shipped, map => map._Gold);
        foreach (var map in maps)
        {
            var level = map._Leve.ToString(CultureInfo.InvariantCulture);
            map._StarNum = (int)Fix(fixes, $"_StarNum of level {level}", map._StarNum, Math.Clamp(map._StarNum, 0, MaxStars));
            map._BastTime = Fix(fixes, $"_BastTime of level {level}", map._BastTime, Math.Max(map._BastTime, 0L));
            map._AssistBastTime = Fix(fixes, $"_AssistBastTime of level {level}", map._AssistBastTime, Math.Max(map._AssistBastTime, 0L));
            var match = Array.Find(shipped, s => s._Leve == map._Leve);
            map._Gold = (int)Fix(fixes, $"_Gold of level {level}", map._Gold, match?._Gold ?? Math.Clamp(map._Gold, least, most));
        }
        Report(path, fixes);
    }

    // PERF: plain whole numbers and loops below, not generic maths or Min and Max: their generic
    // code is not compiled ahead of time, and compiling it cost the first start several
    // milliseconds on the main thread.
    private static long Fix(List<string> fixes, string what, long value, long corrected)
    {
        if (value != corrected)
            fixes.Add($"{what} {value.ToString(CultureInfo.InvariantCulture)} -> {corrected.ToString(CultureInfo.InvariantCulture)}");
        return corrected;
    }

    private static void Report(string path, List<string> fixes)
    {
        if (fixes.Count > 0)
            Log.Warning($"{path} holds values out of range, corrected: {string.Join("; ", fixes)}");
    }

    // (0, 0) for no records.
    private static (int Least, int Most) Range<T>(T[] records, Func<T, int> value)
    {
        if (records.Length == 0)
            return (0, 0);
        var (least, most) = (int.MaxValue, int.MinValue);
        foreach (var record in records)
        {
            var v = value(record);
            least = Math.Min(least, v);
            most = Math.Max(most, v);
        }
        return (least, most);
    }

    private static T? Copy<T>(T? record)
        where T : class =>
        record == null ? null : JsonHelper.getJson<T>(JsonHelper.toJson(record));
}
