using System.Diagnostics.CodeAnalysis;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Platform.Notices;

namespace Brakmora.Core;

/// <summary>
/// The game state that outlives scenes: the selections, the player's progress and settings, the
/// cached car and level lists with their store operations, and the race in progress. One
/// instance for the process, main thread only.
/// </summary>
public class GameHelpCtr
{
    /// <summary>What the player is told, once, when progress could not be written.</summary>
    public const string SaveFailedNotice = "Progress could not be saved";

    /// <summary>Temporary files of saves that never finished are removed at start once this old.</summary>
    public static readonly TimeSpan StaleTemporaryAge = TimeSpan.FromMinutes(10);

    private const float NoticeSeconds = 4f;

    private static GameHelpCtr? instance;

    /// <summary>Car chosen for the race; none until the garage's start button was used.</summary>
    public CarModel? _SelectCar;

    /// <summary>Level chosen for the race.</summary>
    public MapModel? _SelectMap;

    /// <summary>The player's progress; read or created with the instance.</summary>
    public PlayInfo _PlayInfo;

    /// <summary>The settings; read or created with the instance.</summary>
    public PlaySet _PlaySet;

    private CarModel[]? _Cars;

    private MapModel[]? _Maps;

    private VersionModel? _Version;

    /// <summary>Gold picked up during the current race.</summary>
    public int _Gold;

    /// <summary>Elapsed race time in milliseconds, never above <see cref="_MaxTime"/>.</summary>
    public long _Time;

    /// <summary>True when the race ended with the player crossing the finish line.</summary>
    public bool _Success;

    /// <summary>Time limit of one race in milliseconds.</summary>
    public long _MaxTime;

    /// <summary>True while cars may be driven.</summary>
    public bool _CarCanRun;

    private bool _IsBegin;

    // Cars (computer and player) that have finished; read as the player's place at their finish.
    private int _Ranking;

    // Files whose last save failed: written again, from what the game holds by then, with the next save.
    private readonly List<string> unsaved = new();

    // The player has been told that saving fails; told again only after saving worked once more.
    private bool toldSaveFailed;

    private GameHelpCtr()
    {
        // A game killed in mid-save leaves its temporary file; another game's live one is younger.
        DurableFile.RemoveStaleTemporaryFiles(Application.PersistentDataPath, StaleTemporaryAge);
        GetPlayInfo();
        GetPlaySet();
    }

    public static GameHelpCtr GetInstance() => instance ??= new GameHelpCtr();

    /// <summary>Forgets the instance so the next request reads the data directory afresh; tests only.</summary>
    internal static void ResetInstance() => instance = null;

    /// <summary>
    /// The car list: "/cars.json", else the shipped list; cached. A missing file stays missing
    /// until the list is saved; a damaged one is replaced by the shipped list at once, so the
    /// data directory is never left without it. A car record that lacks keys takes them from the
    /// shipped car of its name, and every price is the shipped one; such corrections reach the
    /// file with the next save.
    /// </summary>
    public CarModel[] GetCars()
    {
        if (_Cars != null)
            return _Cars;
        var shipped = ShippedText.Read(ShippedText.Cars, JsonHelper.getJsonArray<CarModel>);
        var path = DataFile.PathOf(DataFile.Cars);
        string[] missing = [];
        var state = DataFile.Read(path, json => JsonHelper.getJsonArray<CarModel>(json, car => DataChecks.CarDefault(shipped, car), out missing), out var cars);
        if (state == DataFileState.Read)
        {
            DataChecks.ReportMissing(path, missing, "the shipped list");
            _Cars = DataChecks.CheckCars(cars!, shipped, path);
        }
        else
        {
            _Cars = shipped;
        }
        if (state == DataFileState.Damaged)
            SaveCars();
        return _Cars;
    }

    /// <summary>
    /// The level list: "/maps.json", else the shipped list; cached. As <see cref="GetCars"/>,
    /// except that the shipped list replacing a damaged file opens every level up to the one
    /// the progress record says the player reached. Loading it also holds that record's level
    /// within the shipped levels.
    /// </summary>
    public MapModel[] GetMaps()
    {
        if (_Maps != null)
            return _Maps;
        var shipped = ShippedText.Read(ShippedText.Maps, JsonHelper.getJsonArray<MapModel>);
        var path = DataFile.PathOf(DataFile.Maps);
        string[] missing = [];
        var state = DataFile.Read(path, json => JsonHelper.getJsonArray<MapModel>(json, map => DataChecks.MapDefault(shipped, map), out missing), out var maps);
        if (state == DataFileState.Read)
        {
            DataChecks.ReportMissing(path, missing, "the shipped list");
            _Maps = DataChecks.CheckMaps(maps!, shipped, path, _PlayInfo._Level);
        }
        else
        {
            _Maps = shipped;
        }
        DataChecks.CheckLevel(_PlayInfo, shipped, DataFile.PathOf(DataFile.PlayInfo));
        if (state == DataFileState.Damaged)
        {
            OpenLevelsUpTo(_Maps, _PlayInfo._Level);
            SaveMaps();
        }
        return _Maps;
    }

    /// <summary>
    /// Unlocks every level numbered up to <paramref name="level"/>: a level list rebuilt from the
    /// shipped one after damage must not take away what the progress record shows was opened.
    /// </summary>
    internal static void OpenLevelsUpTo(MapModel[] maps, int level)
    {
        foreach (var map in maps)
        {
            if (map._Leve <= level)
                map._IsLock = false;
        }
    }

    /// <summary>The version record: "/version.json", else the shipped one, whose text is then copied to the file; cached.</summary>
    public VersionModel GetVersion()
    {
        if (_Version != null)
            return _Version;
        if (DataFile.TryRead(DataFile.PathOf(DataFile.Version), JsonHelper.getJson<VersionModel>, out var version))
        {
            DataChecks.CheckVersion(version, DataFile.PathOf(DataFile.Version));
        }
        else
        {
            version = ShippedText.Read(ShippedText.Version, JsonHelper.getJson<VersionModel>, out var text);
            WriteFile(DataFile.Version, text);
        }
        return _Version = version;
    }

    /// <summary>Writes "/cars.json"; false when it could not be written (see <see cref="SavePlayInfo"/>).</summary>
    public bool SaveCars() => Save(DataFile.Cars);

    /// <summary>Writes "/maps.json"; false when it could not be written (see <see cref="SavePlayInfo"/>).</summary>
    public bool SaveMaps() => Save(DataFile.Maps);

    /// <summary>
    /// Writes "/playInfo.json". A save that fails (a full disk, a read-only directory) leaves the
    /// file as it was, is logged, tells the player once, and is tried again with the next save of
    /// any file; the game goes on with the record in memory. False when it could not be written.
    /// </summary>
    public bool SavePlayInfo() => Save(DataFile.PlayInfo);

    /// <summary>Writes "/playSet.json"; false when it could not be written (see <see cref="SavePlayInfo"/>).</summary>
    public bool SavePlaySet() => Save(DataFile.PlaySet);

    /// <summary>
    /// Writes <paramref name="text"/> whole to the data file <paramref name="file"/> (the
    /// seeding's lists and the version record); a failure is logged and told as for the saves,
    /// but not tried again: the seeding runs again at the next start.
    /// </summary>
    /// <returns>Whether it was written.</returns>
    public bool WriteFile(string file, string text) => Write(file, text, retry: false);

    /// <summary>Adds <paramref name="amount"/> of gold to the player's (negative spends), held within 0 and 999,999,999; the caller saves.</summary>
    public void AddGold(long amount) => _PlayInfo._Gold = DataChecks.AddGold(_PlayInfo._Gold, amount);

    /// <summary>
    /// Carries a level's stars, best times and lock state into the cached list, makes it the
    /// selection if that level is selected, and raises (and saves) the unlocked level. The caller
    /// saves the list.
    /// </summary>
    public void UpDateMap(MapModel nowMap)
    {
        foreach (var map in GetMaps())
        {
            if (map._Leve != nowMap._Leve)
                continue;
            map._StarNum = nowMap._StarNum;
            map._BastTime = nowMap._BastTime;
            map._AssistBastTime = nowMap._AssistBastTime;
            map._IsLock = nowMap._IsLock;
        }
        if (_SelectMap != null && _SelectMap._Leve == nowMap._Leve)
            _SelectMap = nowMap;
        if (!nowMap._IsLock && _PlayInfo._Level < nowMap._Leve)
        {
            _PlayInfo._Level = nowMap._Leve;
            SavePlayInfo();
        }
    }

    /// <summary>
    /// Carries a car's lock state into the cached list and makes it the selection if that car is
    /// selected. The caller saves the list.
    /// </summary>
    public void UpDateCar(CarModel nowCar)
    {
        foreach (var car in GetCars())
        {
            if (car._show_name == nowCar._show_name)
                car._isLock = nowCar._isLock;
        }
        if (_SelectCar != null && _SelectCar._show_name == nowCar._show_name)
            _SelectCar = nowCar;
    }

    /// <summary>Drops the cached lists and version and loads them again, after the files were rewritten.</summary>
    public void UpDateDate()
    {
        _Cars = null;
        _Maps = null;
        _Version = null;
        GetCars();
        GetMaps();
        GetVersion();
    }

    /// <summary>Prepares a new race; the selections, records and caches are kept.</summary>
    public void Init()
    {
        _MaxTime = 180000;
        _Gold = 0;
        _Time = 0;
        _Success = false;
        _IsBegin = false;
        _CarCanRun = false;
        _Ranking = 0;
    }

    public void Begin() => _IsBegin = true;

    public bool GameBegin() => _IsBegin;

    public void AddFinish() => _Ranking++;

    public int GetRanking() => _Ranking;

    /// <summary>Ordinal suffix of the ranking by its last digit alone, so 11 gives "st".</summary>
    public string GetRankingSt() =>
        (_Ranking % 10) switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        };

    [MemberNotNull(nameof(_PlayInfo))]
    private void GetPlayInfo()
    {
        var path = DataFile.PathOf(DataFile.PlayInfo);
        string[] missing = [];
        if (DataFile.TryRead(path, json => JsonHelper.getJson(json, NewPlayInfo, out missing), out var playInfo))
        {
            _PlayInfo = playInfo;
            DataChecks.ReportMissing(path, missing, "a new player's record");
            DataChecks.CheckPlayInfo(playInfo, path);
            return;
        }
        _PlayInfo = NewPlayInfo();
        SavePlayInfo();
    }

    [MemberNotNull(nameof(_PlaySet))]
    private void GetPlaySet()
    {
        var path = DataFile.PathOf(DataFile.PlaySet);
        string[] missing = [];
        if (DataFile.TryRead(path, json => JsonHelper.getJson(json, NewPlaySet, out missing), out var playSet))
        {
            _PlaySet = playSet;
            DataChecks.ReportMissing(path, missing, "the default settings");
            DataChecks.CheckPlaySet(playSet, path);
            return;
        }
        _PlaySet = NewPlaySet();
        SavePlaySet();
    }

    private static PlayInfo NewPlayInfo() => new() { _UID = "", _Level = 1, _Gold = 100, _CarName = "", _UserName = "" };

    private static PlaySet NewPlaySet() => new() { _Music = true, _Sound = true, _ReveseCamera = false, _Controller = 0, _SensitiveControl = 5 };

    private bool Save(string file)
    {
        if (!Write(file, TextOf(file), retry: true))
            return false;
        // Saving works again: the files that failed before follow, with what the game holds now.
        foreach (var other in unsaved.ToArray())
            Write(other, TextOf(other), retry: true);
        return true;
    }

    // Saving loads the list first if nobody asked for it yet, so a save never fails for lack of it.
    private string TextOf(string file) => file switch
    {
        DataFile.Cars => JsonHelper.toJsonArray(GetCars()),
        DataFile.Maps => JsonHelper.toJsonArray(GetMaps()),
        DataFile.PlayInfo => JsonHelper.toJson(_PlayInfo),
        _ => JsonHelper.toJson(_PlaySet),
    };

    private bool Write(string file, string text, bool retry)
    {
        var path = DataFile.PathOf(file);
        try
        {
            DurableFile.WriteAllText(path, text);
            unsaved.Remove(file);
            if (unsaved.Count == 0)
                toldSaveFailed = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path} could not be saved ({e.Message}); the file is left as it was{(retry ? " and saved again with the next save" : "")}");
            if (retry && !unsaved.Contains(file))
                unsaved.Add(file);
            if (!toldSaveFailed)
            {
                toldSaveFailed = true;
                ScreenNotice.Show(SaveFailedNotice, NoticeSeconds);
            }
            return false;
        }
    }
}
