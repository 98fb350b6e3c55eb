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
        var shipped = ShippedText.Read(ShippedText.Version, JsonHelper.getJson<VersionModel>);
        var merged = false;
        if (DataFile.TryRead(DataFile.PathOf(DataFile.Version), JsonHelper.getJson<VersionModel>, out var stored))
        {
            if (stored._Cars < shipped._Cars)
            {
                setCars();
                merged = true;
            }
            if (stored._Maps < shipped._Maps)
            {
                setMaps();
                merged = true;
            }
        }
        else
        {
            setCars();
            setMaps();
            merged = true;
        }
        DurableFile.WriteAllText(DataFile.PathOf(DataFile.Version), JsonHelper.toJson(shipped));
        // A list read before this merge (the boot reads the levels) must not be used or saved back over it.
        if (merged)
            GameHelpCtr.GetInstance().UpDateDate();
        panelMain?.SetActive(true);
        panelLoading?.SetActive(false);
        GoogleCtr.Instance.StartTime();
    }

    /// <summary>Writes the shipped car list, each car keeping the lock state of the player's old record of it.</summary>
    public void setCars()
    {
        var cars = ShippedText.Read(ShippedText.Cars, JsonHelper.getJsonArray<CarModel>);
        var path = DataFile.PathOf(DataFile.Cars);
        if (DataFile.TryRead(path, JsonHelper.getJsonArray<CarModel>, out var old))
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
        DurableFile.WriteAllText(path, JsonHelper.toJsonArray(cars));
    }

    /// <summary>
    /// Writes the shipped level list, each level keeping the player's lock state, best time and
    /// stars. When the player's list was damaged, the levels up to the one the progress record
    /// reached are opened instead.
    /// </summary>
    public void setMaps()
    {
        var maps = ShippedText.Read(ShippedText.Maps, JsonHelper.getJsonArray<MapModel>);
        var path = DataFile.PathOf(DataFile.Maps);
        var existed = File.Exists(path);
        if (DataFile.TryRead(path, JsonHelper.getJsonArray<MapModel>, out var old))
        {
            foreach (var map in maps)
            {
                foreach (var oldMap in old)
                {
                    if (oldMap._Leve == map._Leve)
                    {
                        map._IsLock = oldMap._IsLock;
                        map._BastTime = oldMap._BastTime;
                        map._StarNum = oldMap._StarNum;
                        break;
                    }
                }
            }
        }
        else if (existed)
        {
            // Damaged, and moved aside by the read.
            GameHelpCtr.OpenLevelsUpTo(maps, GameHelpCtr.GetInstance()._PlayInfo._Level);
        }
        DurableFile.WriteAllText(path, JsonHelper.toJsonArray(maps));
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
