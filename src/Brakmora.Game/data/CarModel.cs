namespace Brakmora.Data;

/// <summary>One car of the garage, as kept in "/cars.json" and shipped in "Text/Cars".</summary>
public class CarModel
{
    /// <summary>Garage picture, loaded as "Sprites/" + this name.</summary>
    public string? _img_path;

    /// <summary>Display name; also the key that matches a car across lists (exact, case-sensitive).</summary>
    public string? _show_name;

    /// <summary>Car template, loaded as "Prefabs/Car/" + this name.</summary>
    public string? _fbx_path;

    /// <summary>True while the player does not own the car.</summary>
    public bool _isLock;

    /// <summary>Price in gold.</summary>
    public int _gold;

    /// <summary>Speed rating, 0 to 150.</summary>
    public int _Speed;

    /// <summary>Handling rating; smaller is better (the garage shows (0.6 - value) * 2).</summary>
    public float _Handling;

    /// <summary>Braking rating, 0 to 6000.</summary>
    public int _Braking;

    /// <summary>Name of an audio clip; kept in the file only.</summary>
    public string? _audio_name;
}
