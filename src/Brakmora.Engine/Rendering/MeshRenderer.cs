using System.Numerics;

namespace Brakmora.Engine.Rendering;

/// <summary>Draws its mesh with one or more materials, each laid over the one before (a second material is an overlay such as a glow).</summary>
public sealed class MeshRenderer : Behaviour
{
    private static readonly List<MeshRenderer> s_Enabled = new(512);

    private Material[] m_Materials = Array.Empty<Material>();

    /// <summary>The triangles to draw, in the object's local frame.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>Whether this renderer casts a blob shadow on the ground below it.</summary>
    public bool CastShadow { get; set; }

    /// <summary>The materials in drawing order. Assigning keeps the array given.</summary>
    public Material[] Materials
    {
        get => m_Materials;
        set => m_Materials = value ?? Array.Empty<Material>();
    }

    /// <summary>The first material, or null when there is none.</summary>
    public Material? Material => m_Materials.Length > 0 ? m_Materials[0] : null;

    /// <summary>The box in the world round the mesh where its object stands now (empty at the origin without a mesh).</summary>
    public Bounds WorldBounds => Mesh == null ? default : Mesh.Bounds.Transformed(LocalToWorld());

    /// <summary>Renderers enabled on active objects, in the order they were enabled; main thread.</summary>
    internal static List<MeshRenderer> Active => s_Enabled;

    protected override void OnEnable() => s_Enabled.Add(this);

    protected override void OnDisable() => s_Enabled.Remove(this);

    /// <summary>From the mesh's frame to the world: scale, then rotation, then position (row vectors).</summary>
    internal Matrix4x4 LocalToWorld()
    {
        var t = Transform;
        return Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
    }

    /// <summary>Forgets renderers of a world that was reset without callbacks.</summary>
    internal static void Purge() => s_Enabled.RemoveAll(static r => r.IsDestroyed || !r.IsActiveAndEnabled);
}
