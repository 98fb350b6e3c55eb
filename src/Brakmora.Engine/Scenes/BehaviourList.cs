namespace Brakmora.Engine;

/// <summary>
/// The behaviours that receive one per-frame callback, in creation order. Removal leaves a hole
/// that is closed after the pass, so a callback may destroy anything without upsetting the walk.
/// </summary>
internal sealed class BehaviourList
{
    private readonly List<Behaviour?> m_Items = new(256);
    private int m_Holes;
    private int m_Walking;

    public int Count => m_Items.Count;

    public Behaviour? this[int index] => m_Items[index];

    public void Add(Behaviour behaviour) => m_Items.Add(behaviour);

    public void Remove(Behaviour behaviour)
    {
        var index = m_Items.IndexOf(behaviour);
        if (index < 0)
            return;
        m_Items[index] = null;
        m_Holes++;
        if (m_Walking == 0)
            Compact();
    }

    public void BeginWalk() => m_Walking++;

    public void EndWalk()
    {
        m_Walking--;
        if (m_Walking == 0 && m_Holes > 0)
            Compact();
    }

    public void Clear()
    {
        m_Items.Clear();
        m_Holes = 0;
    }

    private void Compact()
    {
        m_Items.RemoveAll(static b => b is null);
        m_Holes = 0;
    }
}
