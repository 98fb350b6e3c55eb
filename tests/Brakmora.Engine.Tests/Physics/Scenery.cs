namespace Brakmora.Engine.Tests.Physics;

// Inside the namespace, so that "Physics" names the query class rather than this test namespace.
using Brakmora.Engine.Physics;

/// <summary>Small builders for physics scenes: boxes, bodies and grid meshes.</summary>
internal static class Scenery
{
    public static BoxCollider StaticBox(string name, Vec3f position, Vec3f size, int layer = 0)
    {
        var box = new SceneObject(name) { Layer = layer };
        box.Transform.Position = position;
        var collider = box.AddComponent<BoxCollider>();
        collider.Size = size;
        return collider;
    }

    public static BoxCollider Trigger(string name, Vec3f position, Vec3f size)
    {
        var collider = StaticBox(name, position, size);
        collider.IsTrigger = true;
        return collider;
    }

    /// <summary>A 20 m square box floor whose top is at <paramref name="top"/>.</summary>
    public static BoxCollider BoxFloor(float top = 0f) => StaticBox("floor", new Vec3f(0f, top - 0.5f, 0f), new Vec3f(20f, 1f, 20f));

    public static RigidBody Body(string name, Vec3f position, bool kinematic = false)
    {
        var sceneObject = new SceneObject(name);
        sceneObject.Transform.Position = position;
        var body = sceneObject.AddComponent<RigidBody>();
        body.IsKinematic = kinematic;
        return body;
    }

    public static RigidBody BoxBody(string name, Vec3f position, Vec3f size, bool kinematic = false)
    {
        var body = Body(name, position, kinematic);
        body.SceneObject.AddComponent<BoxCollider>().Size = size;
        return body;
    }

    /// <summary>A kart-like body: a capsule lying along its object's z.</summary>
    public static RigidBody CapsuleBody(string name, Vec3f position, float radius = 0.5f, float height = 2f, bool kinematic = true)
    {
        var body = Body(name, position, kinematic);
        var capsule = body.SceneObject.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Direction = 2;
        return body;
    }

    /// <summary>
    /// A flat grid mesh at height <paramref name="y"/> from -<paramref name="half"/> to
    /// +<paramref name="half"/> on x and z in 1 m cells, two triangles per cell, facing up
    /// (or down when <paramref name="facingUp"/> is false).
    /// </summary>
    public static MeshCollider GridMesh(string name, float y, int half, bool facingUp = true)
    {
        var side = 2 * half + 1;
        var vertices = new Vec3f[side * side];
        for (var z = 0; z < side; z++)
        {
            for (var x = 0; x < side; x++)
                vertices[z * side + x] = new Vec3f(x - half, y, z - half);
        }
        var indices = new List<int>();
        for (var z = 0; z < side - 1; z++)
        {
            for (var x = 0; x < side - 1; x++)
            {
                var a = z * side + x;
                var b = a + side;
                var c = b + 1;
                var d = a + 1;
                // Cross(b - a, c - a) points up for (a, b, c): the corners run clockwise seen from above.
                AddTriangle(indices, a, b, c, facingUp);
                AddTriangle(indices, a, c, d, facingUp);
            }
        }
        var mesh = new SceneObject(name).AddComponent<MeshCollider>();
        mesh.SetMesh(vertices, indices.ToArray());
        return mesh;
    }

    private static void AddTriangle(List<int> indices, int a, int b, int c, bool facingUp)
    {
        indices.Add(a);
        indices.Add(facingUp ? b : c);
        indices.Add(facingUp ? c : b);
    }
}
