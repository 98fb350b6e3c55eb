/*
 * Loads each shipped level as a whole race scene in a headless host, steps 90 frames, and casts a
 * ray down through each of the five computer cars to see that it stands on the road. The cases
 * come from ShippedLevelTests, so a level file added to the content folder is tested here too.
 */
using Brakmora.Engine;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Loading;
using Brakmora.Templates;

namespace Brakmora.Game.Tests.Levels;

// Inside the namespace, so that "Physics" names the query class.
using Brakmora.Engine.Physics;

public sealed class LevelGridTests : IDisposable
{
    private readonly TempDataDir m_Data = new();
    private readonly HeadlessHost m_Host = new(new VirtualClock(1.0 / 60.0));

    public void Dispose()
    {
        m_Host.Dispose();
        m_Data.Dispose();
    }

    [Theory]
    [MemberData(nameof(ShippedLevelTests.ShippedLevels), MemberType = typeof(ShippedLevelTests))]
    public void EveryComputerCarWaitsForTheStartOnTheRoad(string scene)
    {
        GameContent.Register();
        RaceSelection.SelectForScene(scene);
        LoadSceneRunner.Load(scene);
        // Part of the countdown: the cars have settled where they stand.
        m_Host.Step(90);

        var drivers = new List<Brakmora.AI.AI>();
        SceneObject.FindObjectsByType(drivers);
        Assert.Equal(5, drivers.Count);
        var hits = new RaycastHit[8];
        foreach (var driver in drivers)
        {
            var car = driver.car!.Transform.Position;
            // The ray runs from 3 m above the car to 3 m below it and may meet other colliders on
            // the way, so the hits are filtered by name.
            var count = Physics.RaycastAll(car + Vec3f.UnitY * 3f, -Vec3f.UnitY, 6f, hits, LayerBits.All, TriggerMode.Ignore);
            var road = hits.Take(count).Where(h => h.Collider!.SceneObject.Name == "road_surface").ToList();
            Assert.True(road.Count == 1, $"{scene}: no road under the computer car at {car}");
            Assert.InRange(car.Y - road[0].Point.Y, 0.3f, 0.7f);
        }
    }
}
