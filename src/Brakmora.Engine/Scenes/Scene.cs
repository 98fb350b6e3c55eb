namespace Brakmora.Engine;

/// <summary>A set of top-level scene objects that are loaded and unloaded together.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> m_Roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    /// <summary>False once another scene has replaced it.</summary>
    public bool IsLoaded { get; internal set; }

    public int RootCount => m_Roots.Count;

    internal List<SceneObject> Roots => m_Roots;

    /// <summary>Appends the top-level objects to <paramref name="results"/>.</summary>
    public void GetRootObjects(List<SceneObject> results) => results.AddRange(m_Roots);

    public override string ToString() => Name;

    internal void AddRoot(SceneObject root) => m_Roots.Add(root);

    internal void RemoveRoot(SceneObject root) => m_Roots.Remove(root);
}
