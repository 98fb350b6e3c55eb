using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Brakmora.Engine.Physics;

/// <summary>
/// Collects the candidates of a library tree query into a reusable list; a struct so the query does
/// not allocate. Mesh triangles are left out: the queries find them in the meshes' own trees.
/// </summary>
internal readonly struct ProxySink : ISink<IDynamicTreeProxy>
{
    private readonly List<IDynamicTreeProxy> m_Into;

    public ProxySink(List<IDynamicTreeProxy> into) => m_Into = into;

    public void Add(in IDynamicTreeProxy item)
    {
        if (item is not MeshTriangle)
            m_Into.Add(item);
    }
}
