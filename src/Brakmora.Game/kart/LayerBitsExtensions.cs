using Brakmora.Engine;
using Brakmora.Engine.Physics;

namespace KartGame.KartSystems;

public static class LayerBitsExtensions
{
    /// <summary>Whether the layer of <paramref name="sceneObject"/> is in <paramref name="layerMask"/>.</summary>
    public static bool ContainsObjectsLayer(this LayerBits layerMask, SceneObject sceneObject) =>
        layerMask.Contains(sceneObject.Layer);
}
