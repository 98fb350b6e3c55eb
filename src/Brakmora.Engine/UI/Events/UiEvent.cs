namespace Brakmora.Engine.UI;

/// <summary>
/// An event without arguments (a click), whose listeners the UI's users add. Raising it
/// allocates nothing; a listener that throws is logged and the rest still run; listeners added
/// or removed while it runs take effect from the next raise.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> m_Listeners = new(2);
    private readonly List<Action> m_Raising = new(2);

    public int ListenerCount => m_Listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_Listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => m_Listeners.Remove(listener);

    public void RemoveAllListeners() => m_Listeners.Clear();

    /// <summary>Calls the listeners in the order they were added.</summary>
    public void Invoke()
    {
        // A listener may raise this event again; the inner raise then works on its own copy.
        var listeners = m_Raising.Count == 0 ? m_Raising : new List<Action>(m_Listeners.Count);
        listeners.AddRange(m_Listeners);
        try
        {
            foreach (var listener in listeners)
            {
                try
                {
                    listener();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "UI listener");
                }
            }
        }
        finally
        {
            listeners.Clear();
        }
    }
}
