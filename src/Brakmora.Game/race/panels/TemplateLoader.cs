using Brakmora.Engine;

namespace Brakmora.Race;

/// <summary>Instantiates object templates by path, reporting a missing or broken one instead of failing.</summary>
public static class TemplateLoader
{
    /// <summary>An instance of the template at <paramref name="path"/> (under <paramref name="parent"/>, keeping its local placement), or null with an error in the log when it is missing or fails to build.</summary>
    public static SceneObject? Instantiate(string path, Transform? parent)
    {
        var template = Resources.Load<ObjectTemplate>(path);
        if (template == null)
        {
            Log.Error($"no object template at \"{path}\": null instead of an object");
            return null;
        }
        try
        {
            return template.Instantiate(parent);
        }
        catch (Exception e)
        {
            // A broken template must not stop the objects created after it.
            Log.Error($"object template at \"{path}\" could not be built: {e.Message}; null instead of an object");
            return null;
        }
    }
}
