using Brakmora.Engine;

namespace Brakmora.Platform.Ads;

/// <summary>The ad network's object: runs it every frame on the main thread, and ends it when destroyed.</summary>
internal sealed class AdNetworkRunner : Behaviour
{
    protected override void Update() => AdNetwork.Tick();

    protected override void OnDestroy() => AdNetwork.Stop(this);
}
