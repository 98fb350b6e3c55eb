using Brakmora.Engine;
using Brakmora.Engine.Rendering;
using Brakmora.Templates;

namespace KartGame.Track;

/// <summary>
/// A see-through car that drives a recorded race again: it takes the recorded pose for the time
/// since <see cref="Play"/>, between the two steps around it, and hides when the recording ends.
/// It has no collider and no body, so nothing touches it.
/// </summary>
public sealed class GhostPlayer : Behaviour
{
    /// <summary>How much of the ghost shows over what is behind it.</summary>
    public const float k_Opacity = 0.4f;

    private GhostFile? m_Ghost;
    private float m_Seconds;

    public bool IsPlaying { get; private set; }

    /// <summary>Builds the ghost car of <paramref name="style"/> for <paramref name="ghost"/>, hidden until it plays.</summary>
    public static GhostPlayer Create(GhostFile ghost, CarStyle style)
    {
        var root = new SceneObject("ghost");
        CarModel3D.Build(root, style, -KartRig.Radius);
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var renderer in renderers)
        {
            renderer.CastShadow = false;
            var materials = new Material[renderer.Materials.Length];
            for (var m = 0; m < materials.Length; m++)
            {
                var material = renderer.Materials[m].Clone();
                material.Color = material.Color with { A = material.Color.A * k_Opacity };
                material.Translucent = true;
                materials[m] = material;
            }
            renderer.Materials = materials;
        }
        var player = root.AddComponent<GhostPlayer>();
        player.m_Ghost = ghost;
        root.SetActive(false);
        return player;
    }

    /// <summary>Shows the ghost at the start of its race and lets it drive; call it as the race starts.</summary>
    public void Play()
    {
        m_Seconds = 0f;
        IsPlaying = m_Ghost != null;
        SceneObject.SetActive(IsPlaying);
        Follow();
    }

    /// <summary>Hides the ghost and stops it.</summary>
    public void Stop()
    {
        IsPlaying = false;
        SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!IsPlaying)
            return;
        m_Seconds += Time.DeltaTime;
        Follow();
    }

    private void Follow()
    {
        if (m_Ghost == null)
            return;
        if (m_Ghost.TrySample(m_Seconds, out var position, out var rotation))
            Transform.SetPositionAndRotation(position, rotation);
        else
            Stop();
    }
}
