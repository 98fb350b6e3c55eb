using Brakmora.Engine;

namespace Brakmora.Race;

/// <summary>On the race UI root "UI": creates the race's six panels as its children, in order, and the keys that pause the race.</summary>
public class GameUICtr : Behaviour
{
    private static readonly (string Path, string Name, bool Active)[] Panels =
    {
        ("Prefabs/UI/PanelGameUI", "PanelGameUI", true),
        ("Prefabs/UI/MyCtr", "MyCtr", true),
        ("Prefabs/UI/PanelResult", "PanelResult", false),
        ("Prefabs/UI/PanelWatch", "PanelWatch", false),
        ("Prefabs/UI/PanelPlayingSet", "PanelPlayingSet", false),
        ("Prefabs/UI/PanelLoading", "PanelLoading", true),
    };

    protected override void OnCreate()
    {
        foreach (var (path, name, active) in Panels)
        {
            // A time trial ends on its own summary, with nothing to settle.
            if (Track.TimeTrial.Active && name == "PanelResult")
                continue;
            // A missing panel is logged by the loader and skipped; the race can still run.
            var panel = TemplateLoader.Instantiate(path, Transform);
            if (panel == null)
                continue;
            panel.SetActive(active);
            panel.Name = name;
        }
        SceneObject.AddComponent<RacePauseCtr>();
    }
}
