namespace Brakmora.Engine.Rendering;

/// <summary>Looks along its object's forward; the first enabled camera in the scene draws the frame.</summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> s_Enabled = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Nearest drawn distance in metres.</summary>
    public float NearClip { get; set; } = 0.1f;

    /// <summary>Farthest drawn distance in metres.</summary>
    public float FarClip { get; set; } = 1000f;

    /// <summary>The camera that draws the frame: the first one enabled, or null.</summary>
    public static Camera? Main
    {
        get
        {
            // A reset of the engine forgets objects without callbacks; drop cameras that went that way.
            s_Enabled.RemoveAll(static c => c.IsDestroyed || !c.IsActiveAndEnabled);
            return s_Enabled.Count > 0 ? s_Enabled[0] : null;
        }
    }

    protected override void OnEnable() => s_Enabled.Add(this);

    protected override void OnDisable() => s_Enabled.Remove(this);
}
