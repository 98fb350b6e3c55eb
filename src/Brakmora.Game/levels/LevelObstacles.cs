using Brakmora.Engine;
using Brakmora.Engine.Physics;
using Brakmora.Engine.Rendering;
using Brakmora.Track;
using Color = Brakmora.Engine.Rendering.Color;

namespace Brakmora.Levels;

/// <summary>
/// The turning things beside a level's road. Spinners are striped masts rising from the ground
/// with four cupped arms turning above the road's edge, out of reach of a car on the road. Windmills
/// stand beside the road with their blades sweeping a plane along its edge, reaching below the
/// road, so a car that runs off the road there is caught. All of them collide with boxes, which
/// are cheap to turn every physics step.
/// </summary>
public static class LevelObstacles
{
    /// <summary>Least distance, in metres beyond the road's edge, of a spinner's mast.</summary>
    public const float MastClearance = 1.5f;

    /// <summary>Least distance, in metres beyond the road's edge, of a windmill's blade plane.</summary>
    public const float BladeClearance = 0.8f;

    public const float ArmHeight = 4.5f;
    public const float ArmLength = 3f;
    public const float HubHeight = 2.6f;
    public const float BladeLength = 5f;

    private const float MastWidth = 0.5f;
    private const float StripeHeight = 2f;
    private const float BladeWidth = 0.9f;
    private const float BladeThickness = 0.4f;

    // Behind the blades, away from the road.
    private const float TowerSetback = 1.4f;
    private const float TowerWidth = 1.2f;

    private static readonly Color MastRed = new(0.85f, 0.22f, 0.2f);
    private static readonly Color CupYellow = new(1f, 0.82f, 0.2f);
    private static readonly Color CupBlue = new(0.2f, 0.5f, 0.95f);
    private static readonly Color TowerStone = new(0.72f, 0.66f, 0.58f);
    private static readonly Color Roof = new(0.55f, 0.25f, 0.18f);
    private static readonly Color Sail = new(0.96f, 0.94f, 0.88f);

    /// <summary>Places the obstacles; returns the renderers of the parts that never move (the windmills' towers).</summary>
    public static List<MeshRenderer> Build(LevelFile level, CatmullRomSpline line)
    {
        var ground = LevelGeometry.GroundLevel(level);
        for (var i = 0; i < level.Spinners.Count; i++)
            AddSpinner("spinner" + i, line, level.Spinners[i], ground);
        var blades = level.Windmills.Count > 0 ? BladeMesh() : null;
        var towers = new List<MeshRenderer>();
        for (var i = 0; i < level.Windmills.Count; i++)
            towers.Add(AddWindmill("windmill" + i, line, level.Windmills[i], ground, blades!));
        return towers;
    }

    private static void AddSpinner(string name, CatmullRomSpline line, LevelSpot spot, float ground)
    {
        var spinner = new SceneObject(name);
        LevelBuilder.Place(spinner.Transform, line, spot.At, spot.Offset);
        var depth = spinner.Transform.Position.Y - ground;
        var height = depth + ArmHeight;

        var mesh = new MeshBuilder();
        var stripes = (int)MathF.Ceiling(height / StripeHeight);
        for (var s = 0; s < stripes; s++)
        {
            var bottom = ArmHeight - (s + 1) * StripeHeight;
            var top = ArmHeight - s * StripeHeight;
            bottom = MathF.Max(bottom, -depth);
            mesh.AddBox(new Vec3f(0f, (bottom + top) * 0.5f, 0f), new Vec3f(MastWidth, top - bottom, MastWidth), s % 2 == 0 ? MastRed : Color.White);
        }
        mesh.AddBox(new Vec3f(0f, ArmHeight, 0f), new Vec3f(0.8f, 0.5f, 0.8f), Color.White);
        for (var a = 0; a < 4; a++)
        {
            var along = a switch { 0 => Vec3f.UnitX, 1 => Vec3f.UnitZ, 2 => -Vec3f.UnitX, _ => -Vec3f.UnitZ };
            var arm = new Vec3f(MathF.Abs(along.X) * ArmLength + 0.15f, 0.15f, MathF.Abs(along.Z) * ArmLength + 0.15f);
            mesh.AddBox(new Vec3f(0f, ArmHeight, 0f) + along * (ArmLength * 0.5f), arm, Color.White);
            mesh.AddBox(new Vec3f(0f, ArmHeight, 0f) + along * ArmLength, new Vec3f(0.7f, 0.7f, 0.7f), a % 2 == 0 ? CupYellow : CupBlue);
        }
        LevelLook.Paint(spinner, mesh.Build(name), new Color(0.08f, 0.05f, 0.02f));

        Box(spinner, new Vec3f(0f, (ArmHeight - depth) * 0.5f, 0f), new Vec3f(MastWidth, height, MastWidth));
        Box(spinner, new Vec3f(0f, ArmHeight, 0f), new Vec3f(ArmLength * 2f + 0.7f, 0.7f, 0.7f));
        Box(spinner, new Vec3f(0f, ArmHeight, 0f), new Vec3f(0.7f, 0.7f, ArmLength * 2f + 0.7f));
        spinner.AddComponent<RoundCtr>();
    }

    private static MeshRenderer AddWindmill(string name, CatmullRomSpline line, LevelSpot spot, float ground, Mesh blades)
    {
        var windmill = new SceneObject(name);
        LevelBuilder.Place(windmill.Transform, line, spot.At, spot.Offset);
        var away = MathF.Sign(spot.Offset);
        var depth = windmill.Transform.Position.Y - ground;
        var top = HubHeight + 1.2f;

        // A stone tower on the valley floor with a roof, and the axle reaching out to the blades.
        var mesh = new MeshBuilder();
        var towerX = away * TowerSetback;
        mesh.AddBox(new Vec3f(towerX, (top - depth) * 0.5f, 0f), new Vec3f(TowerWidth, top + depth, TowerWidth), TowerStone);
        mesh.AddBox(new Vec3f(towerX, top + 0.35f, 0f), new Vec3f(TowerWidth + 0.5f, 0.7f, TowerWidth + 0.5f), Roof);
        mesh.AddBox(new Vec3f(towerX * 0.5f, HubHeight, 0f), new Vec3f(TowerSetback, 0.35f, 0.35f), Roof);
        var tower = LevelLook.Paint(windmill, mesh.Build(name), Color.Black);
        Box(windmill, new Vec3f(towerX, (top - depth) * 0.5f, 0f), new Vec3f(TowerWidth, top + depth, TowerWidth));

        // The rotor faces the road; turning about its forward sweeps the blades along the edge.
        var rotor = new SceneObject("rotor");
        rotor.Transform.SetParent(windmill.Transform, worldPositionStays: false);
        rotor.Transform.SetLocalPositionAndRotation(new Vec3f(0f, HubHeight, 0f), MathHelper.LookRotation(new Vec3f(-away, 0f, 0f)));
        LevelLook.Paint(rotor, blades, new Color(0.06f, 0.04f, 0.03f));
        Box(rotor, Vec3f.Zero, new Vec3f(BladeLength * 2f, BladeWidth, BladeThickness));
        Box(rotor, Vec3f.Zero, new Vec3f(BladeWidth, BladeLength * 2f, BladeThickness));
        rotor.AddComponent<RoundCKCtr>();
        return tower;
    }

    // Four sails round a hub in the rotor's x-y plane, red at the tips so their sweep reads from afar.
    private static Mesh BladeMesh()
    {
        var mesh = new MeshBuilder();
        mesh.AddBox(Vec3f.Zero, new Vec3f(1f, 1f, 0.7f), Roof);
        for (var b = 0; b < 4; b++)
        {
            var along = b switch { 0 => Vec3f.UnitX, 1 => Vec3f.UnitY, 2 => -Vec3f.UnitX, _ => -Vec3f.UnitY };
            var across = new Vec3f(MathF.Abs(along.Y), MathF.Abs(along.X), 0f) * BladeWidth;
            var sail = BladeLength - 1.5f;
            mesh.AddBox(along * (0.5f + sail * 0.5f), Abs(along * sail) + across + new Vec3f(0f, 0f, BladeThickness * 0.6f), Sail);
            mesh.AddBox(along * (BladeLength - 0.5f), Abs(along) + across + new Vec3f(0f, 0f, BladeThickness), MastRed);
        }
        return mesh.Build("windmill_blades");
    }

    private static Vec3f Abs(Vec3f v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    private static void Box(SceneObject target, Vec3f center, Vec3f size)
    {
        var box = target.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
    }
}
