/*
 * Turns engine meshes and textures into raylib handles the first time each is asked for, and
 * returns the stored handle from then on. Both caches compare keys by reference, so two equal
 * meshes get separate uploads, and changing a mesh or texture after its first use does not reach
 * the GPU. Uploading and Dispose both call raylib, so they need its window open.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brakmora.Engine.Rendering.Raylib;

/// <summary>Meshes and textures uploaded to the GPU on first use, kept until the renderer closes.</summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private readonly Dictionary<Mesh, Raylib_cs.Mesh> m_Meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, Texture2D> m_Textures = new(ReferenceEqualityComparer.Instance);

    public Raylib_cs.Mesh MeshFor(Mesh mesh)
    {
        if (m_Meshes.TryGetValue(mesh, out var uploaded))
            return uploaded;
        uploaded = Upload(mesh);
        m_Meshes[mesh] = uploaded;
        return uploaded;
    }

    public Texture2D TextureFor(Texture texture)
    {
        if (m_Textures.TryGetValue(texture, out var uploaded))
            return uploaded;
        // The pixels stay pinned only while raylib uploads them; the image borrows managed memory,
        // so it must not be passed to UnloadImage.
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            uploaded = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.GenTextureMipmaps(ref uploaded);
        Raylib_cs.Raylib.SetTextureFilter(uploaded, TextureFilter.Trilinear);
        m_Textures[texture] = uploaded;
        return uploaded;
    }

    public void Dispose()
    {
        foreach (var mesh in m_Meshes.Values)
            Raylib_cs.Raylib.UnloadMesh(mesh);
        foreach (var texture in m_Textures.Values)
            Raylib_cs.Raylib.UnloadTexture(texture);
        // Emptying the caches keeps a second Dispose from unloading the same handles twice.
        m_Meshes.Clear();
        m_Textures.Clear();
    }

    /// <summary>
    /// Builds an unindexed mesh: each three consecutive vertices form one triangle, so 36 positions
    /// give 12. The arrays come from raylib's allocator because UnloadMesh later frees them with
    /// it.
    /// </summary>
    private static Raylib_cs.Mesh Upload(Mesh source)
    {
        var count = source.Positions.Length;
        var mesh = new Raylib_cs.Mesh
        {
            VertexCount = count,
            TriangleCount = count / 3,
            Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(count * 2 * sizeof(float))),
            Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(count * 4)),
        };
        // CopyTo throws when the source holds more than the position count allows, so normals and
        // UVs must not outnumber positions.
        MemoryMarshal.Cast<Vec3f, float>(source.Positions).CopyTo(new Span<float>(mesh.Vertices, count * 3));
        MemoryMarshal.Cast<Vec3f, float>(source.Normals).CopyTo(new Span<float>(mesh.Normals, count * 3));
        MemoryMarshal.Cast<System.Numerics.Vector2, float>(source.Uvs).CopyTo(new Span<float>(mesh.TexCoords, count * 2));
        for (var i = 0; i < count; i++)
        {
            var c = source.Colors[i];
            mesh.Colors[i * 4] = ToByte(c.R);
            mesh.Colors[i * 4 + 1] = ToByte(c.G);
            mesh.Colors[i * 4 + 2] = ToByte(c.B);
            mesh.Colors[i * 4 + 3] = ToByte(c.A);
        }
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Rounds, then clamps: 0.5 gives 127.5 and so 128, while 1.2 gives 306 and so 255.
    /// </summary>
    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);
}
