namespace Brakmora.Platform.ContentDelivery;

/// <summary>How a loaded scene joins the open ones. The engine keeps one active scene, so it replaces them.</summary>
public enum LoadSceneMode
{
    /// <summary>The new scene replaces every open scene (objects kept across loads stay).</summary>
    Single = 0,
}
