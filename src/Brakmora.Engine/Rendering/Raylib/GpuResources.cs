using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brakmora.Engine.Rendering.Raylib;

/// <summary>
/// Meshes and textures uploaded to the GPU on first use. An upload lasts as long as what it was
/// made from, and no longer: every race builds its level's meshes and pictures afresh, so the
/// uploads of those the game has let go of are released after the collection that found them gone;
/// the rest when the renderer closes. Looking one up allocates nothing.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    // Weakly keyed, so that an upload does not keep its mesh or texture alive.
    private readonly ConditionalWeakTable<Mesh, Uploaded<Mesh, Raylib_cs.Mesh>> m_Meshes = new();
    private readonly ConditionalWeakTable<Texture, Uploaded<Texture, Texture2D>> m_Textures = new();
    private readonly List<Uploaded<Mesh, Raylib_cs.Mesh>> m_MeshUploads = new();
    private readonly List<Uploaded<Texture, Texture2D>> m_TextureUploads = new();
    private int m_Collections;

    /// <summary>Meshes and textures on the GPU now.</summary>
    public int Count => m_MeshUploads.Count + m_TextureUploads.Count;

    public Raylib_cs.Mesh MeshFor(Mesh mesh)
    {
        if (m_Meshes.TryGetValue(mesh, out var uploaded))
            return uploaded.Gpu;
        uploaded = new Uploaded<Mesh, Raylib_cs.Mesh>(mesh, Upload(mesh));
        m_Meshes.Add(mesh, uploaded);
        m_MeshUploads.Add(uploaded);
        return uploaded.Gpu;
    }

    public Texture2D TextureFor(Texture texture)
    {
        if (m_Textures.TryGetValue(texture, out var uploaded))
            return uploaded.Gpu;
        Texture2D gpu;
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
            gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.GenTextureMipmaps(ref gpu);
        Raylib_cs.Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        uploaded = new Uploaded<Texture, Texture2D>(texture, gpu);
        m_Textures.Add(texture, uploaded);
        m_TextureUploads.Add(uploaded);
        return gpu;
    }

    /// <summary>Releases the uploads of meshes and textures collected since the last call; cheap when there was no collection.</summary>
    public void ReleaseCollected()
    {
        var collections = GC.CollectionCount(0);
        if (collections == m_Collections)
            return;
        m_Collections = collections;
        Release(m_MeshUploads, static mesh => Raylib_cs.Raylib.UnloadMesh(mesh), all: false);
        Release(m_TextureUploads, static texture => Raylib_cs.Raylib.UnloadTexture(texture), all: false);
    }

    public void Dispose()
    {
        Release(m_MeshUploads, static mesh => Raylib_cs.Raylib.UnloadMesh(mesh), all: true);
        Release(m_TextureUploads, static texture => Raylib_cs.Raylib.UnloadTexture(texture), all: true);
        m_Meshes.Clear();
        m_Textures.Clear();
    }

    private static void Release<TSource, TGpu>(List<Uploaded<TSource, TGpu>> uploads, Action<TGpu> unload, bool all)
        where TSource : class
    {
        for (var i = uploads.Count - 1; i >= 0; i--)
        {
            if (!all && uploads[i].Source.TryGetTarget(out _))
                continue;
            unload(uploads[i].Gpu);
            uploads[i] = uploads[^1];
            uploads.RemoveAt(uploads.Count - 1);
        }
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

    // What an upload was made from, held weakly, and the GPU's copy.
    private sealed class Uploaded<TSource, TGpu>(TSource source, TGpu gpu)
        where TSource : class
    {
        public WeakReference<TSource> Source { get; } = new(source);

        public TGpu Gpu { get; } = gpu;
    }
}
