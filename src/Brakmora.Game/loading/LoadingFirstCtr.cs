using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Services;

namespace Brakmora.Loading;

/// <summary>
/// Brings the player's car and level files up to date with the shipped lists when the main scene
/// is created (first start, or a game update that raised a list's version), keeping what the
/// player owns and has won, then shows the main panel.
/// </summary>
public class LoadingFirstCtr : Behaviour
{
    public SceneObject? panelMain;
    public SceneObject? panelLoading;

    protected override void OnCreate() => InitData();

    protected override void Start() => Application.SleepTimeoutSeconds = SleepTimeout.NeverSleep;

    public void InitData()
    {
        var game = GameHelpCtr.GetInstance();
        var shipped = ShippedText.Read(ShippedText.Version, JsonHelper.getJson<VersionModel>);
        var merged = false;
        var written = true;
        if (DataFile.TryRead(DataFile.PathOf(DataFile.Version), JsonHelper.getJson<VersionModel>, out var stored))
        {
            DataChecks.CheckVersion(stored, DataFile.PathOf(DataFile.Version));
            if (stored._Cars < shipped._Cars)
            {
                written &= setCars();
                merged = true;
            }
            if (stored._Maps < shipped._Maps)
            {
                written &= setMaps();
                merged = true;
            }
        }
        else
        {
            written &= setCars();
            written &= setMaps();
            merged = true;
        }
        // A version that says the lists are up to date must not be written over lists that are not:
        // the next start merges again instead.
        if (written)
            game.WriteFile(DataFile.Version, JsonHelper.toJson(shipped));
        // A list read before this merge (the boot reads the levels) must not be used or saved back over it.
        if (merged)
            game.UpDateDate();
        panelMain?.SetActive(true);
        panelLoading?.SetActive(false);
        GoogleCtr.Instance.StartTime();
    }

    /// <summary>
    /// Writes the shipped car list, each car keeping the lock state of the player's old record of
    /// it (an old record without one keeps the shipped lock). False when it could not be written.
    /// </summary>
    public bool setCars()
    {
        var cars = ShippedText.Read(ShippedText.Cars, JsonHelper.getJsonArray<CarModel>);
        if (DataFile.TryRead(DataFile.PathOf(DataFile.Cars), json => JsonHelper.getJsonArray<CarModel>(json, car => DataChecks.CarDefault(cars, car), out _), out var old))
        {
            foreach (var car in cars)
            {
                foreach (var oldCar in old)
                {
                    if (oldCar._show_name == car._show_name)
                    {
                        car._isLock = oldCar._isLock;
                        break;
                    }
                }
            }
        }
        return GameHelpCtr.GetInstance().WriteFile(DataFile.Cars, JsonHelper.toJsonArray(cars));
    }

    /// <summary>
    /// Writes the shipped level list, each level keeping the player's lock state, best times and
    /// stars. When the player's list was damaged, the levels up to the one the progress record
    /// reached are opened instead. False when it could not be written.
    /// </summary>
    public bool setMaps()
    {
        var maps = ShippedText.Read(ShippedText.Maps, JsonHelper.getJsonArray<MapModel>);
        var state = DataFile.Read(DataFile.PathOf(DataFile.Maps), json => JsonHelper.getJsonArray<MapModel>(json, map => DataChecks.MapDefault(maps, map), out _), out var old);
        if (state == DataFileState.Read)
        {
            foreach (var map in maps)
            {
                foreach (var oldMap in old!)
                {
                    if (oldMap._Leve == map._Leve)
                    {
                        map._IsLock = oldMap._IsLock;
                        map._BastTime = oldMap._BastTime;
                        map._AssistBastTime = oldMap._AssistBastTime;
                        map._StarNum = oldMap._StarNum;
                        break;
                    }
                }
            }
        }
        else if (state == DataFileState.Damaged)
        {
            GameHelpCtr.OpenLevelsUpTo(maps, GameHelpCtr.GetInstance()._PlayInfo._Level);
        }
        return GameHelpCtr.GetInstance().WriteFile(DataFile.Maps, JsonHelper.toJsonArray(maps));
    }

    /// <summary>Deletes the five data files; the game state in memory is left as it is.</summary>
    public void DeleteData()
    {
        foreach (var file in new[] { DataFile.Version, DataFile.Cars, DataFile.Maps, DataFile.PlaySet, DataFile.PlayInfo })
        {
            var path = DataFile.PathOf(file);
            if (File.Exists(path))
                File.Delete(path);
        }
    }
}
