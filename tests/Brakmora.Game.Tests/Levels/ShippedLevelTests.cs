using Brakmora.Engine;
using Brakmora.Game.Tests.Kart;
using Brakmora.Levels;

namespace Brakmora.Game.Tests.Levels;

// Inside the namespace, so that "Physics" names the query class.
using Brakmora.Engine.Physics;

public sealed class ShippedLevelTests : IDisposable
{
    private readonly KartScenario m_World = new();

    public void Dispose() => m_World.Dispose();

    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "levels"), "*.json").Order())
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryShippedLevelReadsAndHasRoadAllRoundItsCentreLine(string scene)
    {
        var level = LevelReader.Load(scene);
        Assert.Equal(scene, level.Name);
        LevelGeometry.Build(level);
        var line = LevelGeometry.CentreLine(level);
        var gaps = level.Gaps;
        for (var t = 0f; t < level.Points.Count; t += 0.1f)
        {
            if (gaps.Any(g => t >= g.From && t <= g.To))
                continue;
            var point = line.Point(t);
            Assert.True(Physics.Raycast(point + Vec3f.UnitY * 3f, -Vec3f.UnitY, out var hit, 6f, LayerBits.All, TriggerMode.Ignore),
                $"{scene}: no road under t = {t:0.0}");
            Assert.True(hit.Normal.Y > 0.7f, $"{scene}: the road at t = {t:0.0} is too steep");
        }
    }
}
