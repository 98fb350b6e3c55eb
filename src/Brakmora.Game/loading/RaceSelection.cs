using Brakmora.Core;
using Brakmora.Engine;

namespace Brakmora.Loading;

/// <summary>Chooses what a race started from the command line runs with: that level and the first unlocked car.</summary>
public static class RaceSelection
{
    /// <summary>Selects the level whose scene is <paramref name="sceneName"/> and the first unlocked car; false when no level has that scene.</summary>
    public static bool SelectForScene(string sceneName)
    {
        var game = GameHelpCtr.GetInstance();
        var map = Array.Find(game.GetMaps(), m => m._SceneName == sceneName);
        if (map == null)
            return false;
        var car = Array.Find(game.GetCars(), c => !c._isLock);
        if (car == null)
        {
            Log.Error("no unlocked car to race with");
            return false;
        }
        game._SelectMap = map;
        game._SelectCar = car;
        return true;
    }
}
