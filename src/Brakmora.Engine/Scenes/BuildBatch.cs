namespace Brakmora.Engine;

/// <summary>
/// Objects made while a scene or a template is being built wait for the end of the build before
/// any of their callbacks run, so that a component's OnCreate already sees the references the
/// builder wires up after adding it. Builds may nest; the outermost one wakes everything.
/// </summary>
internal static class BuildBatch
{
    private static readonly List<Frame> s_Frames = new();

    /// <summary>The scene new objects go to while a build is open, if any.</summary>
    public static Scene? TargetScene => s_Frames.Count == 0 ? null : s_Frames[^1].Target;

    public static bool IsOpen => s_Frames.Count > 0;

    public static void Begin(Scene target) => s_Frames.Add(new Frame(target));

    /// <summary>Records a new object in the open build; false when no build is open.</summary>
    public static bool Add(SceneObject created)
    {
        if (s_Frames.Count == 0)
            return false;
        s_Frames[^1].Created.Add(created);
        return true;
    }

    /// <summary>Closes the innermost build and returns what it made, or hands it to the enclosing build.</summary>
    public static List<SceneObject>? End()
    {
        var frame = s_Frames[^1];
        s_Frames.RemoveAt(s_Frames.Count - 1);
        if (s_Frames.Count == 0)
            return frame.Created;
        s_Frames[^1].Created.AddRange(frame.Created);
        return null;
    }

    /// <summary>Closes the innermost build and throws away what it made, without callbacks.</summary>
    public static void Abandon()
    {
        var frame = s_Frames[^1];
        s_Frames.RemoveAt(s_Frames.Count - 1);
        for (var i = frame.Created.Count - 1; i >= 0; i--)
        {
            if (!frame.Created[i].IsDestroyed)
                frame.Created[i].Discard();
        }
    }

    /// <summary>Runs the owed callbacks of a finished build, in creation order.</summary>
    public static void Awaken(List<SceneObject> created)
    {
        foreach (var sceneObject in created)
            sceneObject.Awaken();
    }

    public static void Clear() => s_Frames.Clear();

    private sealed class Frame
    {
        public Frame(Scene target) => Target = target;

        public Scene Target { get; }

        public List<SceneObject> Created { get; } = new();
    }
}
