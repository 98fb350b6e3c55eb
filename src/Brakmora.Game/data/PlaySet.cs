namespace Brakmora.Data;

/// <summary>The player's settings, kept in "/playSet.json".</summary>
public class PlaySet
{
    /// <summary>Background music on.</summary>
    public bool _Music;

    /// <summary>Sound effects on.</summary>
    public bool _Sound;

    /// <summary>The reverse-camera switch of the settings panels.</summary>
    public bool _ReveseCamera;

    /// <summary>Driving-control layout, 0 to 5.</summary>
    public int _Controller;

    /// <summary>Control sensitivity: the settings slider's value times 1000, truncated.</summary>
    public int _SensitiveControl;
}
