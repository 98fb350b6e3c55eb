/*
 * Checks how a computer driver placed in a level gets its car. The constructor registers a kart
 * template, AddSlot places a driver that lists template names, and stepping the world lets the
 * driver create its car and take the shipped line. Paths are therefore shipped before the first
 * step. One test follows a car that drives off, the other a name without a template.
 */
using Brakmora.AI;
using Brakmora.Engine;
using Brakmora.Templates;
using AIDriver = Brakmora.AI.AI;

namespace Brakmora.Game.Tests.AI;

public sealed class AISetUpTests : IDisposable
{
    private const string TestCar = "test_ai_car";

    private readonly AIWorld m_World = new();

    public AISetUpTests() =>
        ObjectTemplate.Register("Prefabs/Car/" + TestCar, () =>
        {
            // This input sits on an object of its own, so a lookup on the car does not find it;
            // the AIInput the first test finds there is the driver's.
            var kart = KartRig.Build(TestCar, new Vec3f(0f, 0f, 2f), Quatf.Identity, KartRig.DefaultStats,
                new SceneObject("unused-input").AddComponent<AIInput>());
            new SceneObject(AIDriver.FollowCameraName).Transform.SetParent(kart.Transform, worldPositionStays: false);
            return kart.SceneObject;
        });

    public void Dispose() => m_World.Dispose();

    private static AIDriver AddSlot(Vec3f position, params string[] cars)
    {
        var slot = new SceneObject("AI");
        slot.Transform.SetPositionAndRotation(position, MathHelper.AngleAxis(90f, Vec3f.UnitY));
        var driver = slot.AddComponent<AIDriver>();
        driver._AI_Cars = cars;
        return driver;
    }

    [Fact]
    public void CreatesItsCarAtStartWhereTheLevelPlacedItAndDrivesTheLine()
    {
        m_World.ShipPaths(new[] { new Vec3f(20f, 0f, 0f), new Vec3f(60f, 0f, 0f), new Vec3f(100f, 0f, 0f) });
        var driver = AddSlot(new Vec3f(10f, 0f, 0f), TestCar);

        m_World.Karts.Drive(3f);

        var car = driver.car!;
        Assert.Equal("ai_car", car.Name);
        Assert.Same(driver.Transform, car.Transform.Parent);
        Assert.False(car.Transform.Find(AIDriver.FollowCameraName)!.SceneObject.ActiveSelf);
        Assert.Same(driver._AI_I, car.GetComponent<AIInput>());
        Assert.Equal(new Vec3f(20f, 0f, 0f), driver.road_datas![0]);
        // The template stands 2 m ahead of its origin; turned with the slot, that is along +x.
        Assert.True(car.Transform.Position.X > 40f, $"at {car.Transform.Position}");
        // Precision 0 rounds to whole metres, so a drift of under half a metre off the line still
        // passes.
        Assert.Equal(0f, car.Transform.Position.Z, 0);
        Assert.Empty(m_World.Errors.Lines);
    }

    [Fact]
    public void AMissingCarTemplateLeavesNoCarAndNoCrash()
    {
        m_World.ShipPaths(new[] { Vec3f.Zero, new Vec3f(0f, 0f, 10f) });
        var driver = AddSlot(Vec3f.Zero, "no_such_car");

        m_World.Karts.Drive(1f);

        Assert.Null(driver.car);
        // A full second of steps yields a single line, so the failure is not reported again on
        // each step.
        var error = Assert.Single(m_World.Errors.Lines);
        Assert.Contains("no_such_car", error);
    }
}
