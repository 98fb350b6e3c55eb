using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Brakmora.Engine.Physics;

internal sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> m_Region = new(256);
    private JBoundingBox m_RegionBox;
    private bool m_RegionOn;

    /// <summary>
    /// Gathers once what lies within <paramref name="reach"/> of <paramref name="centre"/>; until
    /// <see cref="EndLocalQueries"/> (or anything moves), queries that stay inside that box test
    /// those candidates instead of walking the tree. The answers are the same either way.
    /// </summary>
    public void BeginLocalQueries(Vec3f centre, float reach)
    {
        SyncPending();
        var extent = new Vec3f(reach);
        m_RegionBox = new JBoundingBox((centre - extent).ToJ(), (centre + extent).ToJ());
        m_Region.Clear();
        var sink = new ProxySink(m_Region);
        m_World.DynamicTree.Query(ref sink, m_RegionBox);
        m_RegionOn = true;
    }

    /// <summary>Back to walking the tree for every query.</summary>
    public void EndLocalQueries()
    {
        m_RegionOn = false;
        m_Region.Clear();
    }

    private bool InRegion(in JBoundingBox box) =>
        m_RegionOn && box.Min.X >= m_RegionBox.Min.X && box.Min.Y >= m_RegionBox.Min.Y && box.Min.Z >= m_RegionBox.Min.Z
        && box.Max.X <= m_RegionBox.Max.X && box.Max.Y <= m_RegionBox.Max.Y && box.Max.Z <= m_RegionBox.Max.Z;

    /// <summary>The candidates whose boxes meet <paramref name="box"/>, into <paramref name="into"/> (cleared first).</summary>
    private void QueryBox(in JBoundingBox box, List<IDynamicTreeProxy> into)
    {
        into.Clear();
        if (!InRegion(box))
        {
            var sink = new ProxySink(into);
            m_World.DynamicTree.Query(ref sink, box);
            return;
        }
        for (var i = 0; i < m_Region.Count; i++)
        {
            var proxy = m_Region[i];
            if (!JBoundingBox.Disjoint(proxy.WorldBoundingBox, box))
                into.Add(proxy);
        }
    }
}
