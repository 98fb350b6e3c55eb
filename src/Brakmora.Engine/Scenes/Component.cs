namespace Brakmora.Engine;

/// <summary>
/// A part of a scene object. Components are created only through
/// <see cref="SceneObject.AddComponent{T}"/>, which attaches them before anything can see them.
/// </summary>
public abstract class Component
{
    private SceneObject? m_SceneObject;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject => m_SceneObject ?? throw new InvalidOperationException("component is not attached to a scene object");

    public Transform Transform => SceneObject.Transform;

    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public string Tag => SceneObject.Tag;

    /// <summary>True once destroyed: the component is gone from its object and must not be used.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending { get; set; }

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component)
        where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    internal void Attach(SceneObject owner) => m_SceneObject = owner;

    /// <summary>Called by the engine when the component is torn down; behaviours run their callbacks here.</summary>
    internal virtual void TearDown()
    {
    }

    public override string ToString() => m_SceneObject is null ? GetType().Name : $"{m_SceneObject.Name} ({GetType().Name})";
}
