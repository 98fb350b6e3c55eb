using Brakmora.Engine;
using Brakmora.Engine.Rendering;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Levels;
using Brakmora.Templates;
using Brakmora.Track;

namespace Brakmora.Game.Tests.Levels;

// Inside the namespace, so that "Physics" names the query class.
using Brakmora.Engine.Physics;

/// <summary>The pads, potions and turning obstacles as the level builder makes them from a level file.</summary>
public sealed class LevelFeatureTests : IDisposable
{
    // A flat rounded square 120 m across, 12 m wide: a pad and a potion on the road, a spinner beside
    // the first corner and windmills on either side of the far straight.
    private const string Square = """
        {
          "format": 1, "name": "Features",
          "points": [
            { "x": 0, "y": 0, "z": 0 }, { "x": 0, "y": 0, "z": 60 }, { "x": 0, "y": 0, "z": 120 },
            { "x": 60, "y": 0, "z": 120 }, { "x": 120, "y": 0, "z": 120 }, { "x": 120, "y": 0, "z": 60 },
            { "x": 120, "y": 0, "z": 0 }, { "x": 60, "y": 0, "z": 0 }
          ],
          "pads": [ { "at": 0.5 } ],
          "potions": [ { "at": 1.5, "offset": -3 } ],
          "spinners": [ { "at": 2.5, "offset": 9 } ],
          "windmills": [ { "at": 5.3, "offset": -7.2 }, { "at": 5.7, "offset": 7.2 } ],
          "treeCount": 0
        }
        """;

    private static readonly LevelFile Level = LevelReader.Parse("levels/Features", Square);
    private static readonly CatmullRomSpline Line = LevelGeometry.CentreLine(Level);

    private readonly TempDataDir m_Data = new();
    private readonly HeadlessHost m_Host = new();
    private readonly Collider[] m_Hits = new Collider[32];

    public LevelFeatureTests()
    {
        GameContent.Register();
        SceneManager.RegisterBuiltIn("Features", _ => LevelBuilder.Build(Level));
        SceneManager.LoadSceneAsync("Features");
        m_Host.Step();
    }

    public void Dispose()
    {
        m_Host.Dispose();
        m_Data.Dispose();
    }

    // A kart's capsule standing on the road at t, across metres right of the centre, at height up.
    private int KartAt(float t, float across, float up = 0f)
    {
        var forward = Line.Tangent(t);
        var right = Vec3f.Normalize(Vec3f.Cross(Vec3f.UnitY, forward));
        var centre = Line.Point(t) + right * across + Vec3f.UnitY * (0.45f + up);
        return Physics.OverlapCapsule(centre - forward * 0.35f, centre + forward * 0.35f, 0.45f, m_Hits, LayerBits.All, TriggerMode.Collide);
    }

    private bool Touches(int count, SceneObject target) => m_Hits.Take(count).Any(c => c.SceneObject == target);

    [Fact]
    public void APadIsABoostTriggerFlatOnTheRoadThatAKartMeetsAcrossItsWidth()
    {
        var pad = SceneObject.Find("pad0")!;
        var boost = pad.GetComponent<AccelerationPadCtr>()!;
        Assert.Equal(LevelPads.BoostSeconds, boost._NitrogenTime);
        Assert.True(pad.GetComponent<BoxCollider>()!.IsTrigger);
        foreach (var across in new[] { -1.8f, 0f, 1.8f })
            Assert.True(Touches(KartAt(0.5f, across), pad), $"a kart {across} m across misses the pad");
        Assert.False(Touches(KartAt(0.5f, 4f), pad), "the pad reaches beyond its width");
        // A kart just landing from a kicker still takes the boost.
        Assert.True(Touches(KartAt(0.5f, 0f, up: 1f), pad));
    }

    [Fact]
    public void APotionFloatsWithinReachOfAKartDrivingThroughItsSpot()
    {
        var potion = SceneObject.Find("potion0")!;
        var effect = potion.GetComponent<PotionCtr>()!;
        Assert.Equal(LevelPickups.PotionStats, effect.akm);
        Assert.Equal(LevelPickups.PotionSeconds, effect.time);
        Assert.NotNull(effect._AudioClip);
        Assert.True(potion.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.True(Touches(KartAt(1.5f, -3f), potion));
        Assert.False(Touches(KartAt(1.5f, 0f), potion), "a kart on the centre line takes a potion 3 m aside");
    }

    public static TheoryData<string, float, float, bool> Obstacles => new()
    {
        // object, spline parameter, blade or mast offset, whether it is a catcher
        { "spinner0", 2.5f, 9f, false },
        { "windmill0/rotor", 5.3f, -7.2f, true },
        { "windmill1/rotor", 5.7f, 7.2f, true },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void ATurningObstacleNeverReachesAKartOnTheRoadWhereverItHasTurned(string name, float at, float offset, bool catcher)
    {
        var turning = SceneObject.Find(name)!;
        var colliders = new List<Collider>();
        turning.GetComponents(colliders);
        Assert.NotEmpty(colliders);
        // The catcher's contacts reach its behaviour only through colliders on its own object.
        Assert.All(colliders, c => Assert.False(c.IsTrigger));
        Assert.Equal(catcher, turning.GetComponent<RoundCKCtr>() != null);
        Assert.Equal(!catcher, turning.GetComponent<RoundCtr>() != null);

        var axis = catcher ? Vec3f.UnitZ : Vec3f.UnitY;
        var start = turning.Transform.Rotation;
        var half = LevelGeometry.WidthAt(Level, at) * 0.5f;
        var caughtOffRoad = false;
        for (var degrees = 0f; degrees < 360f; degrees += 10f)
        {
            turning.Transform.Rotation = start * MathHelper.AngleAxis(degrees, axis);
            foreach (var along in new[] { -0.06f, 0f, 0.06f })
            {
                for (var across = -half + 0.45f; across <= half - 0.45f; across += 0.5f)
                    Assert.False(Touches(KartAt(at + along, across), turning), $"{name} turned {degrees}° reaches a kart {across:0.0} m across");
            }
            // A kart that has run a metre off the road's edge towards it, dropping.
            caughtOffRoad |= Touches(KartAt(at, MathF.Sign(offset) * (half + 1f), up: -1f), turning);
        }
        Assert.Equal(catcher, caughtOffRoad);
    }

    [Fact]
    public void AWindmillFacesTheRoadSoItsBladesSweepAlongTheEdge()
    {
        var rotor = SceneObject.Find("windmill1/rotor")!.Transform;
        var along = Line.Tangent(5.7f);
        Assert.True(MathF.Abs(Vec3f.Dot(rotor.Forward, along)) < 0.05f, $"rotor axis {rotor.Forward} against road {along}");
        // The blades' hub stands above the road beside it and the tower behind them, away from the road.
        var tower = SceneObject.Find("windmill1")!.GetComponent<BoxCollider>()!.Bounds.Center;
        var hub = rotor.Position;
        var centre = Line.Point(5.7f);
        Assert.True(Vec3f.Distance(Flat(tower), Flat(centre)) > Vec3f.Distance(Flat(hub), Flat(centre)));
        Assert.InRange(hub.Y - centre.Y, 1f, LevelObstacles.BladeLength);
    }

    [Fact]
    public void WhatNeverMovesIsMergedIntoAFewMeshesWithTheSameTrianglesAndTheRestDrawsOnItsOwn()
    {
        var renderers = new List<MeshRenderer>();
        SceneObject.FindObjectsByType(renderers);
        var batches = renderers.Where(r => r.SceneObject.Name.StartsWith("scenery ", StringComparison.Ordinal)).ToList();
        var merged = renderers.Where(r => !r.Enabled).Select(r => r.SceneObject.Name).ToList();

        // The plain pieces in one mesh, the pad's glowing chevrons in another: the tower's look is
        // the track's, and a single pad's chevrons are a look of their own with nothing to merge.
        Assert.Single(batches);
        Assert.Equal(new[] { "road_surface", "ground", "scenery_lit", "pad0", "windmill0", "windmill1" }, merged);
        var mergedTriangles = renderers.Where(r => !r.Enabled).Sum(r => r.Mesh!.TriangleCount);
        Assert.Equal(mergedTriangles, batches.Sum(b => b.Mesh!.TriangleCount));
        // What turns or is picked up keeps a renderer of its own.
        foreach (var moving in new[] { "spinner0", "rotor", "potion0", "arrows" })
            Assert.Contains(renderers, r => r.Enabled && r.SceneObject.Name == moving);
    }

    private static Vec3f Flat(Vec3f v) => new(v.X, 0f, v.Z);
}
