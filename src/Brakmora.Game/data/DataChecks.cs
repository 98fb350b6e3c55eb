using System.Globalization;
using Brakmora.Engine;
using Brakmora.Platform.ContentDelivery;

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

    /// <summary>The highest control layout number; layouts count from 0.</summary>
    public const int MaxController = 5;

    /// <summary>The highest control sensitivity: the settings slider at its end (1) times 1000.</summary>
    public const int MaxSensitivity = 1000;

    /// <summary>The highest version a list may carry: far above any release, far below an overflow.</summary>
    public const int MaxVersion = 1_000_000;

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

    private const string ListFaults = "values out of range or records that cannot be raced";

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

    /// <summary>
    /// Every price the shipped one, or within the shipped prices for a car not shipped; every name
    /// of a file the car is loaded from a plain name in the content folder (else the shipped car's,
    /// and a car not shipped that has none is dropped); every shipped car the file lacks added as
    /// shipped. The list the game uses is returned.
    /// </summary>
    public static CarModel[] CheckCars(CarModel[] cars, CarModel[] shipped, string path)
    {
        var fixes = new List<string>();
        var (cheapest, dearest) = Range(shipped, car => car._gold);
        var kept = new List<CarModel>(cars.Length + shipped.Length);
        foreach (var car in cars)
        {
            var match = Array.Find(shipped, s => s._show_name == car._show_name);
            var name = Quoted(car._show_name);
            if (match == null && (string.IsNullOrEmpty(car._show_name) || NameProblem(car._fbx_path) != null))
            {
                fixes.Add($"car {name} with template {Quoted(car._fbx_path)} dropped");
                continue;
            }
            car._gold = (int)Fix(fixes, $"_gold of {name}", car._gold, match?._gold ?? Math.Clamp(car._gold, cheapest, dearest));
            car._fbx_path = FixName(fixes, $"_fbx_path of {name}", car._fbx_path, match?._fbx_path);
            car._img_path = FixName(fixes, $"_img_path of {name}", car._img_path, match?._img_path);
            kept.Add(car);
        }
        foreach (var car in shipped)
        {
            if (!kept.Exists(k => k._show_name == car._show_name))
            {
                fixes.Add($"car {Quoted(car._show_name)} missing, added from the shipped list");
                kept.Add(Copy(car)!);
            }
        }
        Report(path, fixes, ListFaults);
        return kept.ToArray();
    }

    /// <summary>
    /// Stars within 0 and <see cref="MaxStars"/>, best times (own and assisted) not negative, each level's gold the
    /// shipped one (or within the shipped range for a level not shipped), its scene and picture
    /// plain names in the content folder (else the shipped level's). A record without a level
    /// number, or of a level not shipped without a scene, is dropped; every shipped level the file
    /// lacks is added as shipped, opened when <paramref name="reached"/> is at least its number.
    /// The list the game uses is returned.
    /// </summary>
    public static MapModel[] CheckMaps(MapModel[] maps, MapModel[] shipped, string path, int reached)
    {
        var fixes = new List<string>();
        var (least, most) = Range(shipped, map => map._Gold);
        var kept = new List<MapModel>(maps.Length + shipped.Length);
        foreach (var map in maps)
        {
            var level = map._Leve.ToString(CultureInfo.InvariantCulture);
            var match = Array.Find(shipped, s => s._Leve == map._Leve);
            if (map._Leve < 1 || (match == null && NameProblem(map._SceneName) != null))
            {
                fixes.Add($"level {level} with scene {Quoted(map._SceneName)} dropped");
                continue;
            }
            map._StarNum = (int)Fix(fixes, $"_StarNum of level {level}", map._StarNum, Math.Clamp(map._StarNum, 0, MaxStars));
            map._BastTime = Fix(fixes, $"_BastTime of level {level}", map._BastTime, Math.Max(map._BastTime, 0L));
            map._AssistBastTime = Fix(fixes, $"_AssistBastTime of level {level}", map._AssistBastTime, Math.Max(map._AssistBastTime, 0L));
            map._Gold = (int)Fix(fixes, $"_Gold of level {level}", map._Gold, match?._Gold ?? Math.Clamp(map._Gold, least, most));
            map._SceneName = FixName(fixes, $"_SceneName of level {level}", map._SceneName, match?._SceneName);
            map._imgPath = FixName(fixes, $"_imgPath of level {level}", map._imgPath, match?._imgPath);
            kept.Add(map);
        }
        foreach (var map in shipped)
        {
            if (kept.Exists(k => k._Leve == map._Leve))
                continue;
            var copy = Copy(map)!;
            if (copy._Leve <= reached)
                copy._IsLock = false;
            fixes.Add($"level {map._Leve.ToString(CultureInfo.InvariantCulture)} missing, added from the shipped list");
            // Before the first higher level, so a list in level order stays so.
            var next = kept.FindIndex(k => k._Leve > copy._Leve);
            kept.Insert(next < 0 ? kept.Count : next, copy);
        }
        Report(path, fixes, ListFaults);
        return kept.ToArray();
    }

    /// <summary>The control layout within 0 and <see cref="MaxController"/>, the sensitivity within 0 and <see cref="MaxSensitivity"/>.</summary>
    public static void CheckPlaySet(PlaySet set, string path)
    {
        var fixes = new List<string>();
        set._Controller = (int)Fix(fixes, "_Controller", set._Controller, Math.Clamp(set._Controller, 0, MaxController));
        set._SensitiveControl = (int)Fix(fixes, "_SensitiveControl", set._SensitiveControl, Math.Clamp(set._SensitiveControl, 0, MaxSensitivity));
        Report(path, fixes);
    }

    /// <summary>Every version within 0 and <see cref="MaxVersion"/>.</summary>
    public static void CheckVersion(VersionModel version, string path)
    {
        var fixes = new List<string>();
        version._Cars = (int)Fix(fixes, "_Cars", version._Cars, Math.Clamp(version._Cars, 0, MaxVersion));
        version._Maps = (int)Fix(fixes, "_Maps", version._Maps, Math.Clamp(version._Maps, 0, MaxVersion));
        version._Base = (int)Fix(fixes, "_Base", version._Base, Math.Clamp(version._Base, 0, MaxVersion));
        Report(path, fixes);
    }

    /// <summary>
    /// Why <paramref name="name"/> cannot name a file the game loads from its content folder
    /// ("Sprites/" + name, "Prefabs/Car/" + name, a scene), or null when it can: a plain name,
    /// neither empty nor rooted nor with folders or "..", of at most <see cref="ContentAddress.MaxLength"/> characters.
    /// </summary>
    public static string? NameProblem(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return "a name must not be empty";
        if (name.Length > ContentAddress.MaxLength)
            return $"a name must be at most {ContentAddress.MaxLength} characters";
        return ContentAddress.AddressProblem(name);
    }

    // A name that leads out of the content folder gives way to the shipped one; a record not
    // shipped keeps an empty one (no picture) rather than a dangerous one.
    private static string? FixName(List<string> fixes, string what, string? name, string? shipped)
    {
        if (name == shipped || NameProblem(name) == null || (string.IsNullOrEmpty(name) && string.IsNullOrEmpty(shipped)))
            return name;
        var corrected = shipped ?? "";
        fixes.Add($"{what} {Quoted(name)} -> {Quoted(corrected)} ({NameProblem(name)})");
        return corrected;
    }

    // A hostile name may be very long: the warning shows its start.
    private static string Quoted(string? text)
    {
        const int Shown = 40;
        if (text == null)
            return "none";
        return text.Length <= Shown ? $"\"{text}\"" : $"\"{text[..Shown]}...\" ({text.Length.ToString(CultureInfo.InvariantCulture)} characters)";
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

    private static void Report(string path, List<string> fixes, string what = "values out of range")
    {
        if (fixes.Count > 0)
            Log.Warning($"{path} holds {what}, corrected: {string.Join("; ", fixes)}");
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
