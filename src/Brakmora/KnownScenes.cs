using Brakmora.Engine;
using Brakmora.Platform.ContentDelivery;

namespace Brakmora.App;

/// <summary>The scenes <c>--scene</c> can open: the built-in ones and the race scenes the content delivery has registered.</summary>
internal static class KnownScenes
{
    public static bool Contains(string name) =>
        SceneManager.IsBuiltIn(name) || ContentDeliveryService.Instance.Scenes.TryResolve(name, out _);

    /// <summary>Every name, sorted, for telling the player what to choose from.</summary>
    public static IReadOnlyList<string> All() =>
        SceneManager.BuiltInNames
            .Concat(ContentDeliveryService.Instance.Scenes.Entries.Select(entry => entry.Address))
            .Distinct(StringComparer.Ordinal)
            .Order(StringComparer.Ordinal)
            .ToArray();
}
