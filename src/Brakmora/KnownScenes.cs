using Brakmora.Engine;
using Brakmora.Platform.ContentDelivery;

namespace Brakmora.App;

/// <summary>The scenes <c>--scene</c> can open: the built-in ones and the race scenes the content delivery knows.</summary>
internal static class KnownScenes
{
    /// <summary>
    /// Whether <paramref name="name"/> can be opened. A server's catalogue is only read after the
    /// start, so with a <paramref name="remote"/> content base any well-formed address is let
    /// through, and one the server lacks fails when it is loaded.
    /// </summary>
    public static bool Contains(string name, bool remote) =>
        SceneManager.IsBuiltIn(name)
        || ContentDeliveryService.Instance.SceneAddresses.Contains(name, StringComparer.Ordinal)
        || (remote && ContentAddress.AddressProblem(name) == null);

    /// <summary>Every name, sorted, for telling the player what to choose from.</summary>
    public static IReadOnlyList<string> All() =>
        SceneManager.BuiltInNames
            .Concat(ContentDeliveryService.Instance.SceneAddresses)
            .Distinct(StringComparer.Ordinal)
            .Order(StringComparer.Ordinal)
            .ToArray();
}
