namespace Brakmora.Engine;

/// <summary>
/// An event without arguments whose listeners are set up by content (effects, sounds). Raising
/// it allocates nothing, and a listener may add or remove listeners while it runs.
/// </summary>
public sealed class Signal
{
    private readonly List<Action> m_Listeners = new(2);
    private int m_Raising;
    private bool m_Removed;

    public int ListenerCount => m_Listeners.Count;

    public void AddListener(Action listener) => m_Listeners.Add(listener);

    public void RemoveListener(Action listener)
    {
        var index = m_Listeners.IndexOf(listener);
        if (index < 0)
            return;
        if (m_Raising > 0)
        {
            m_Listeners[index] = null!;
            m_Removed = true;
        }
        else
        {
            m_Listeners.RemoveAt(index);
        }
    }

    public void RemoveAllListeners() => m_Listeners.Clear();

    /// <summary>Calls the listeners in the order they were added; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        m_Raising++;
        try
        {
            var count = m_Listeners.Count;
            for (var i = 0; i < count; i++)
            {
                var listener = m_Listeners[i];
                if (listener == null)
                    continue;
                try
                {
                    listener();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "signal listener");
                }
            }
        }
        finally
        {
            m_Raising--;
            if (m_Raising == 0 && m_Removed)
            {
                m_Listeners.RemoveAll(static l => l is null);
                m_Removed = false;
            }
        }
    }
}
