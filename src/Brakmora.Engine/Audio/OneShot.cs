namespace Brakmora.Engine.Audio;

/// <summary>A clip played once over whatever else its source plays; position in clip frames.</summary>
internal struct OneShot
{
    public AudioClip Clip;
    public float Scale;
    public double Position;
}
