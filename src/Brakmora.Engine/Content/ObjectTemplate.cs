namespace Brakmora.Engine;

/// <summary>
/// A named recipe for a hierarchy of scene objects ("Prefabs/UI/PanelResult"). Each instance is
/// built fresh; its callbacks run once the whole hierarchy is built and placed.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<SceneObject> m_Build;

    public ObjectTemplate(string path, Func<SceneObject> build)
    {
        Path = path;
        m_Build = build;
    }

    public string Path { get; }

    /// <summary>Builds an instance; under <paramref name="parent"/> it keeps the template's local placement.</summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        BuildBatch.Begin(parent?.SceneObject.Scene ?? BuildBatch.TargetScene ?? SceneManager.ActiveScene);
        SceneObject root;
        try
        {
            root = m_Build();
            if (parent != null)
                root.Transform.SetParent(parent, worldPositionStays: false);
        }
        catch
        {
            BuildBatch.Abandon();
            throw;
        }
        var created = BuildBatch.End();
        if (created != null)
            BuildBatch.Awaken(created);
        return root;
    }

    /// <summary>Registers a template as a resource under its path.</summary>
    public static ObjectTemplate Register(string path, Func<SceneObject> build)
    {
        var template = new ObjectTemplate(path, build);
        Resources.Register(path, () => template);
        return template;
    }

    public override string ToString() => Path;
}
