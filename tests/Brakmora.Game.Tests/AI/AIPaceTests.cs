using Brakmora.AI;
using Brakmora.Engine;
using Brakmora.Game.Tests.Kart;

namespace Brakmora.Game.Tests.AI;

/// <summary>A computer driver's pace on the road: the car's physics stays, the driver holds back.</summary>
public sealed class AIPaceTests : IDisposable
{
    private readonly AIWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void OnAStraightAnEasyDriverHoldsItsCarBackAndAHardOneDrivesItFlatOut()
    {
        m_World.ShipPaths(Lane(0f));
        var (easy, easyKart) = m_World.AddDriver(new Vec3f(0f, 0f, 0f));
        var (hard, hardKart) = m_World.AddDriver(new Vec3f(8f, 0f, 0f));
        // Once the drivers have loaded the shipped line, each gets a lane of its own.
        m_World.Karts.Drive(KartScenario.Step);
        hard.road_datas = Lane(8f);
        easy.pace = AIPace.Easy;
        hard.pace = AIPace.Hard;

        m_World.Karts.Drive(8f);

        var top = easyKart.defaultStats.topSpeed;
        Assert.InRange(hardKart.LocalSpeed, 0.97f * top, top);
        Assert.InRange(easyKart.LocalSpeed, (AIPace.Easy.SpeedShare - 0.05f) * top, (AIPace.Easy.SpeedShare + 0.02f) * top);
        Assert.True(easyKart.Transform.Position.Z < hardKart.Transform.Position.Z - 20f,
            $"easy at {easyKart.Transform.Position.Z:0} m, hard at {hardKart.Transform.Position.Z:0} m");
        Assert.Equal(0f, easyKart.Transform.Position.X, 0);
        Assert.Equal(easyKart.defaultStats, hardKart.defaultStats);
    }

    private static Vec3f[] Lane(float x) => Enumerable.Range(0, 40).Select(i => new Vec3f(x, 0f, i * 10f)).ToArray();
}
