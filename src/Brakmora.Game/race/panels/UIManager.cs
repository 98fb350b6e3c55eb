using Brakmora.Core;
using Brakmora.Engine;

namespace Brakmora.Race;

/// <summary>Creates UI panels from the templates under "Prefabs/UI/"; lives across scene loads.</summary>
public class UIManager : SceneSingleton<UIManager>
{
    public string ui_prefab_root = "Prefabs/UI/";

    /// <summary>A new, unnamed and unparented instance; null, with an error logged, when there is no such template.</summary>
    public SceneObject? create_prefab(string name) => TemplateLoader.Instantiate(ui_prefab_root + name, null);
}
