using System.Diagnostics.CodeAnalysis;
using Brakmora.Data;
using Brakmora.Engine;

namespace Brakmora.Core;

/// <summary>
/// The game state that outlives scenes: the selections, the player's progress and settings, the
/// cached car and level lists with their store operations, and the race in progress. One
/// instance for the process, main thread only.
/// </summary>
public class GameHelpCtr
{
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

    private GameHelpCtr()
    {
        GetPlayInfo();
        GetPlaySet();
    }

    public static GameHelpCtr GetInstance() => instance ??= new GameHelpCtr();

    /// <summary>Forgets the instance so the next request reads the data directory afresh; tests only.</summary>
    internal static void ResetInstance() => instance = null;

    /// <summary>
    /// The car list: "/cars.json", else the shipped list; cached. A missing file stays missing
    /// until the list is saved; a damaged one is replaced by the shipped list at once, so the
    /// data directory is never left without it.
    /// </summary>
    public CarModel[] GetCars()
    {
        if (_Cars != null)
            return _Cars;
        _Cars = ReadListOrShipped<CarModel>(DataFile.Cars, ShippedText.Cars, out var damaged);
        if (damaged)
            SaveCars();
        return _Cars;
    }

    /// <summary>
    /// The level list: "/maps.json", else the shipped list; cached. As <see cref="GetCars"/>,
    /// except that the shipped list replacing a damaged file opens every level up to the one
    /// the progress record says the player reached.
    /// </summary>
    public MapModel[] GetMaps()
    {
        if (_Maps != null)
            return _Maps;
        _Maps = ReadListOrShipped<MapModel>(DataFile.Maps, ShippedText.Maps, out var damaged);
        if (damaged)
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
        var path = DataFile.PathOf(DataFile.Version);
        if (!DataFile.TryRead(path, JsonHelper.getJson<VersionModel>, out var version))
        {
            version = ShippedText.Read(ShippedText.Version, JsonHelper.getJson<VersionModel>, out var text);
            DurableFile.WriteAllText(path, text);
        }
        return _Version = version;
    }

    // Saving loads the list first if nobody asked for it yet, so a save never fails for lack of it.
    public void SaveCars() => DurableFile.WriteAllText(DataFile.PathOf(DataFile.Cars), JsonHelper.toJsonArray(GetCars()));

    public void SaveMaps() => DurableFile.WriteAllText(DataFile.PathOf(DataFile.Maps), JsonHelper.toJsonArray(GetMaps()));

    public void SavePlayInfo() => DurableFile.WriteAllText(DataFile.PathOf(DataFile.PlayInfo), JsonHelper.toJson(_PlayInfo));

    public void SavePlaySet() => DurableFile.WriteAllText(DataFile.PathOf(DataFile.PlaySet), JsonHelper.toJson(_PlaySet));

    /// <summary>
    /// Carries a level's stars, best time and lock state into the cached list, makes it the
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
        if (DataFile.TryRead(DataFile.PathOf(DataFile.PlayInfo), JsonHelper.getJson<PlayInfo>, out var playInfo))
        {
            _PlayInfo = playInfo;
            return;
        }
        _PlayInfo = new PlayInfo { _UID = "", _Level = 1, _Gold = 100, _CarName = "", _UserName = "" };
        SavePlayInfo();
    }

    [MemberNotNull(nameof(_PlaySet))]
    private void GetPlaySet()
    {
        if (DataFile.TryRead(DataFile.PathOf(DataFile.PlaySet), JsonHelper.getJson<PlaySet>, out var playSet))
        {
            _PlaySet = playSet;
            return;
        }
        _PlaySet = new PlaySet { _Music = true, _Sound = true, _ReveseCamera = false, _Controller = 0, _SensitiveControl = 5 };
        SavePlaySet();
    }

    // The list in the data file, else the shipped one; damaged says the file was there but
    // unreadable (the read has moved it aside), as against missing.
    private static T[] ReadListOrShipped<T>(string file, string resource, out bool damaged)
    {
        var path = DataFile.PathOf(file);
        var existed = File.Exists(path);
        if (DataFile.TryRead(path, JsonHelper.getJsonArray<T>, out var list))
        {
            damaged = false;
            return list;
        }
        damaged = existed;
        return ShippedText.Read(resource, JsonHelper.getJsonArray<T>);
    }
}
