using System.Diagnostics.CodeAnalysis;

namespace Brakmora.Engine;

/// <summary>
/// An object of a scene: a name, a tag, a physics layer, an active flag, a <see cref="Transform"/>
/// and components. Created in the active scene (or in the scene being built). Main thread only.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> m_Components = new(4);
    private string m_Name;
    private int m_Layer;
    private bool m_ActiveSelf = true;
    private bool m_ActiveInHierarchy = true;
    private Scene m_Scene;

    public SceneObject(string name = "Object")
    {
        m_Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        m_Components.Add(Transform);
        m_Scene = BuildBatch.TargetScene ?? SceneManager.ActiveScene;
        m_Scene.AddRoot(this);
        IsAwake = !BuildBatch.Add(this);
    }

    public string Name
    {
        get => m_Name;
        set => m_Name = value ?? string.Empty;
    }

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => m_Layer;
        set => m_Layer = value is >= 0 and <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
    }

    public Transform Transform { get; }

    public ObjectFlags Flags { get; set; }

    /// <summary>Its own active flag; the object is active only if its parents are too.</summary>
    public bool ActiveSelf => m_ActiveSelf;

    public bool ActiveInHierarchy => m_ActiveInHierarchy;

    /// <summary>The scene it belongs to: that of the top of its hierarchy.</summary>
    public Scene Scene => Transform.Root.SceneObject.m_Scene;

    public bool IsDestroyed { get; private set; }

    internal bool DestroyPending { get; set; }

    /// <summary>False while its scene or template is still being built: no callbacks run yet.</summary>
    internal bool IsAwake { get; private set; }

    internal List<Component> ComponentList => m_Components;

    /// <summary>The contact callbacks that some behaviour of this object overrides.</summary>
    internal Callbacks ContactListeners { get; private set; }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in m_Components)
        {
            if (component is T match && !component.IsDestroyed)
                return match;
        }
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var component in m_Components)
        {
            if (component is T match && !component.IsDestroyed)
                results.Add(match);
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !m_ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !m_ActiveInHierarchy)
            return;
        GetComponents(results);
        foreach (var child in Transform.ChildList)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    public void SetActive(bool active)
    {
        if (m_ActiveSelf == active || IsDestroyed)
            return;
        m_ActiveSelf = active;
        RefreshActive();
    }

    /// <summary>Keeps the top of this hierarchy alive across scene loads.</summary>
    public void KeepAcrossSceneLoads()
    {
        var root = Transform.Root.SceneObject;
        if (root.m_Scene == SceneManager.PersistentScene)
            return;
        root.m_Scene.RemoveRoot(root);
        root.m_Scene = SceneManager.PersistentScene;
        root.m_Scene.AddRoot(root);
    }

    /// <summary>Destroys the object and everything below it at the end of the frame.</summary>
    public static void Destroy(SceneObject? target)
    {
        if (target == null || target.IsDestroyed || target.DestroyPending)
            return;
        target.DestroyPending = true;
        EngineRuntime.QueueDestroy(target);
    }

    /// <summary>Destroys the object after <paramref name="seconds"/> of scaled time.</summary>
    public static void Destroy(SceneObject? target, float seconds)
    {
        if (target == null || target.IsDestroyed)
            return;
        EngineRuntime.QueueDelayedDestroy(target, seconds);
    }

    /// <summary>Removes a component at the end of the frame; a transform goes only with its object.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed || component.DestroyPending)
            return;
        if (component is Transform)
            throw new InvalidOperationException("a transform cannot be removed from its object; destroy the object instead");
        component.DestroyPending = true;
        EngineRuntime.QueueDestroy(component);
    }

    /// <summary>Destroys at once, running the teardown callbacks now. Prefer <see cref="Destroy(SceneObject?)"/>.</summary>
    public static void DestroyImmediate(SceneObject? target)
    {
        if (target == null || target.IsDestroyed)
            return;
        target.TearDownTree();
        target.Transform.Parent?.SceneObject.DetachChild(target);
        target.m_Scene.RemoveRoot(target);
        target.MarkDestroyedTree();
    }

    /// <summary>The first active object with this name in the loaded scenes; a name with '/' is a path from a top object.</summary>
    public static SceneObject? Find(string name)
    {
        var slash = name.IndexOf('/');
        if (slash >= 0)
            return FindByPath(name);
        foreach (var scene in SceneManager.LoadedScenes)
        {
            foreach (var root in scene.Roots)
            {
                var found = root.FindActiveInTree(name);
                if (found != null)
                    return found;
            }
        }
        return null;
    }

    /// <summary>The first active object with this tag in the loaded scenes.</summary>
    public static SceneObject? FindWithTag(string tag)
    {
        foreach (var scene in SceneManager.LoadedScenes)
        {
            foreach (var root in scene.Roots)
            {
                var found = root.FindActiveTaggedInTree(tag);
                if (found != null)
                    return found;
            }
        }
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active object in the loaded scenes.</summary>
    public static T? FindFirstObjectByType<T>()
        where T : class
    {
        foreach (var scene in SceneManager.LoadedScenes)
        {
            foreach (var root in scene.Roots)
            {
                var found = root.GetComponentInChildren<T>();
                if (found != null)
                    return found;
            }
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on active objects in the loaded scenes.</summary>
    public static void FindObjectsByType<T>(List<T> results)
        where T : class
    {
        foreach (var scene in SceneManager.LoadedScenes)
        {
            foreach (var root in scene.Roots)
                root.GetComponentsInChildren(results);
        }
    }

    /// <summary>Builds a fresh hierarchy from <paramref name="template"/>, under <paramref name="parent"/> in its local frame.</summary>
    public static SceneObject Instantiate(ObjectTemplate template, Transform? parent = null) => template.Instantiate(parent);

    public override string ToString() => m_Name;

    internal void ChangeParent(Transform? parent)
    {
        var oldParent = Transform.Parent;
        if (oldParent == null)
            m_Scene.RemoveRoot(this);
        Transform.AttachToParent(parent);
        if (parent == null)
        {
            m_Scene = oldParent!.SceneObject.Scene;
            m_Scene.AddRoot(this);
        }
        RefreshActive();
    }

    /// <summary>Runs the callbacks owed to components once the object's build is complete.</summary>
    internal void Awaken()
    {
        if (IsDestroyed || IsAwake)
            return;
        IsAwake = true;
        if (!m_ActiveInHierarchy)
            return;
        for (var i = 0; i < m_Components.Count; i++)
        {
            if (m_Components[i] is Behaviour behaviour)
                behaviour.Awaken();
        }
    }

    internal void RemoveComponentNow(Component component)
    {
        component.TearDown();
        m_Components.Remove(component);
        component.IsDestroyed = true;
        if (component is Behaviour { CallbackMask: var removed } && (removed & Callbacks.Contacts) != 0)
        {
            ContactListeners = Callbacks.None;
            for (var i = 0; i < m_Components.Count; i++)
            {
                if (m_Components[i] is Behaviour behaviour)
                    ContactListeners |= behaviour.CallbackMask & Callbacks.Contacts;
            }
        }
    }

    /// <summary>Forgets the object without callbacks (used when a failed build is thrown away or the engine resets).</summary>
    internal void Discard()
    {
        foreach (var child in Transform.ChildList.ToArray())
            child.SceneObject.Discard();
        foreach (var component in m_Components)
        {
            if (component is Behaviour behaviour)
                EngineRuntime.Unregister(behaviour);
            component.IsDestroyed = true;
        }
        Transform.Parent?.SceneObject.DetachChild(this);
        m_Scene.RemoveRoot(this);
        IsDestroyed = true;
    }

    private Component AddComponent(Component component)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"{m_Name} is destroyed");
        component.Attach(this);
        if (component is Behaviour behaviour)
        {
            behaviour.CallbackMask = CallbackTable.For(component.GetType());
            ContactListeners |= behaviour.CallbackMask & Callbacks.Contacts;
        }
        m_Components.Add(component);
        if (IsAwake && m_ActiveInHierarchy && component is Behaviour live)
            live.Awaken();
        return component;
    }

    private void RefreshActive()
    {
        var parent = Transform.Parent;
        var active = m_ActiveSelf && (parent == null || parent.SceneObject.m_ActiveInHierarchy);
        if (active == m_ActiveInHierarchy)
            return;
        m_ActiveInHierarchy = active;
        if (IsAwake)
        {
            for (var i = 0; i < m_Components.Count; i++)
            {
                if (m_Components[i] is not Behaviour behaviour)
                    continue;
                if (active)
                    behaviour.Awaken();
                else
                    behaviour.RefreshLive(stopRoutinesWhenDown: true);
            }
        }
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            children[i].SceneObject.RefreshActive();
    }

    private void TearDownTree()
    {
        for (var i = 0; i < m_Components.Count; i++)
            m_Components[i].TearDown();
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            children[i].SceneObject.TearDownTree();
    }

    private void MarkDestroyedTree()
    {
        IsDestroyed = true;
        DestroyPending = false;
        foreach (var component in m_Components)
            component.IsDestroyed = true;
        foreach (var child in Transform.ChildList)
            child.SceneObject.MarkDestroyedTree();
    }

    private void DetachChild(SceneObject child) => Transform.ChildList.Remove(child.Transform);

    private SceneObject? FindActiveInTree(string name)
    {
        if (!m_ActiveInHierarchy)
            return null;
        if (m_Name == name)
            return this;
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.FindActiveInTree(name);
            if (found != null)
                return found;
        }
        return null;
    }

    private SceneObject? FindActiveTaggedInTree(string tag)
    {
        if (!m_ActiveInHierarchy)
            return null;
        if (CompareTag(tag))
            return this;
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.FindActiveTaggedInTree(tag);
            if (found != null)
                return found;
        }
        return null;
    }

    private static SceneObject? FindByPath(string path)
    {
        var trimmed = path.TrimStart('/');
        var slash = trimmed.IndexOf('/');
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var scene in SceneManager.LoadedScenes)
        {
            foreach (var root in scene.Roots)
            {
                if (root.m_Name != rootName)
                    continue;
                var target = slash < 0 ? root.Transform : root.Transform.Find(trimmed[(slash + 1)..]);
                if (target != null && target.SceneObject.m_ActiveInHierarchy)
                    return target.SceneObject;
            }
        }
        return null;
    }
}
