using Brakmora.Engine;
using Brakmora.Levels;
using Brakmora.Platform.ContentDelivery;

namespace Brakmora.Loading;

/// <summary>Tells the content delivery what the shipped content folder holds and how a race scene is built from its address.</summary>
public static class ShippedCatalog
{
    public static void Register() =>
        ContentDeliveryService.Instance.UseShipped(ContentLayout.Build(Resources.ContentRoot, hashes: false), BuildRaceScene);

    private static Action<Scene> BuildRaceScene(string address) => _ => LevelBuilder.Build(LevelReader.Load(address));
}
