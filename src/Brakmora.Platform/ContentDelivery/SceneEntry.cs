using Brakmora.Engine;

namespace Brakmora.Platform.ContentDelivery;

/// <summary>
/// A scene the content delivery can load: its address, the content files it is built from
/// (relative to the content folder, "/" between folders) and the builder that makes it.
/// </summary>
public sealed record SceneEntry(string Address, IReadOnlyList<string> ContentFiles, Action<Scene> Build);
