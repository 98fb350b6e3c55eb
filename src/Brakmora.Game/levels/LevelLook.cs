using Brakmora.Engine;
using Brakmora.Engine.Rendering;
using Color = Brakmora.Engine.Rendering.Color;

namespace Brakmora.Levels;

/// <summary>Gives a level object its low-poly mesh with one material that glows a little, so pickups stand out in shade.</summary>
public static class LevelLook
{
    public static MeshRenderer Paint(SceneObject target, Mesh mesh, Color glow)
    {
        var renderer = target.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Materials = new[] { new Material(mesh.Name) { Emission = glow } };
        return renderer;
    }
}
