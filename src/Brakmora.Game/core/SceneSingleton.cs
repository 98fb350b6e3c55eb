using Brakmora.Engine;

namespace Brakmora.Core;

/// <summary>
/// A behaviour with one live instance per type that survives scene loads: found among the loaded
/// objects or created on its own object on first use. A second one destroys itself when created;
/// an instance whose object was destroyed counts as none.
/// </summary>
public abstract class SceneSingleton<T> : Behaviour
    where T : SceneSingleton<T>
{
    private static T? _instance;

    public static T Instance
    {
        get
        {
            if (IsLive(_instance))
                return _instance!;
            _instance = SceneObject.FindFirstObjectByType<T>();
            if (_instance != null)
                return _instance;
            var holder = new SceneObject(typeof(T).Name);
            var created = holder.AddComponent(typeof(T));
            _instance = (T)created;
            holder.Flags |= ObjectFlags.DontSave;
            return _instance;
        }
    }

    /// <summary>The creation step: keeps the object across loads and registers it, or removes a duplicate.</summary>
    protected override void OnCreate()
    {
        // A duplicate goes before anything is kept: keeping moves the whole hierarchy it sits in.
        if (IsLive(_instance) && _instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        SceneObject.KeepAcrossSceneLoads();
        _instance = (T)this;
    }

    private static bool IsLive(T? instance) => instance != null && !instance.IsDestroyed && !instance.SceneObject.IsDestroyed;
}
