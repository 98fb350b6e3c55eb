namespace Brakmora.Platform.ContentDelivery;

/// <summary>
/// One address of the catalogue: what kind of thing it is (a scene is built by the game's scene
/// builder), its own files, the addresses it depends on, and whether it is fetched while the
/// content delivery initialises (the level list, say, which the menus need before any level).
/// </summary>
public sealed record ContentEntry(
    string Address,
    string Kind,
    IReadOnlyList<ContentFile> Files,
    IReadOnlyList<string> Dependencies,
    bool Boot = false)
{
    /// <summary>The kind of a race scene.</summary>
    public const string SceneKind = "scene";

    public bool IsScene => Kind == SceneKind;
}
