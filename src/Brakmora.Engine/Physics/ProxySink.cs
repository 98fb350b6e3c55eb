using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Brakmora.Engine.Physics;

/// <summary>Collects the candidates of a tree query into a reusable list; a struct so the query does not allocate.</summary>
internal readonly struct ProxySink : ISink<IDynamicTreeProxy>
{
    private readonly List<IDynamicTreeProxy> m_Into;

    public ProxySink(List<IDynamicTreeProxy> into) => m_Into = into;

    public void Add(in IDynamicTreeProxy item) => m_Into.Add(item);
}
