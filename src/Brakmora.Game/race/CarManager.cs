using Brakmora.Core;
using Brakmora.Engine;

namespace Brakmora.Race;

/// <summary>Creates cars from the templates under "Prefabs/Car/"; lives across scene loads.</summary>
public class CarManager : SceneSingleton<CarManager>
{
    public string car_prefab_root = "Prefabs/Car/";

    /// <summary>The player's (or the garage's) car named "car"; null, with an error logged, when there is no such template.</summary>
    public SceneObject? create_prefab(string name, Transform? parent = null) => Create(name, "car", parent);

    /// <summary>A computer car named "ai_car"; null, with an error logged, when there is no such template.</summary>
    public SceneObject? create_ai_prefab(string name, Transform? parent = null) => Create(name, "ai_car", parent);

    private SceneObject? Create(string name, string instanceName, Transform? parent)
    {
        var instance = TemplateLoader.Instantiate(car_prefab_root + name, parent);
        if (instance != null)
            instance.Name = instanceName;
        return instance;
    }
}
