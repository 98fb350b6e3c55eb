namespace Brakmora.Race;

/// <summary>Where the chase camera sits: close behind, farther back and higher, or on the front bumper.</summary>
public enum CameraView
{
    Near,
    Far,
    Bumper,
}
