namespace Brakmora.Data;

/// <summary>One level, as kept in "/maps.json" and shipped in "Text/Maps".</summary>
public class MapModel
{
    /// <summary>Level number counting from 1; the key that matches a level across lists.</summary>
    public int _Leve;

    /// <summary>Name of the race scene that plays the level.</summary>
    public string? _SceneName;

    /// <summary>Best number of stars won, 0 to 3.</summary>
    public int _StarNum;

    /// <summary>Best finishing time in milliseconds of a race driven without assists; 0 while there is none.</summary>
    public long _BastTime;

    /// <summary>Level-select picture, loaded as "Sprites/" + this name.</summary>
    public string? _imgPath;

    /// <summary>Base gold paid for finishing the level.</summary>
    public int _Gold;

    /// <summary>True while the level cannot be chosen.</summary>
    public bool _IsLock;

    /// <summary>Best finishing time in milliseconds of a race driven with assists; 0 while there is none. Files from before it lack it.</summary>
    public long _AssistBastTime;
}
