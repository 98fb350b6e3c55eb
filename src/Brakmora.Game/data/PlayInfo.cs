namespace Brakmora.Data;

/// <summary>The player's progress, kept in "/playInfo.json".</summary>
public class PlayInfo
{
    /// <summary>Kept in the file only.</summary>
    public string? _UID;

    /// <summary>Highest level number unlocked so far.</summary>
    public int _Level;

    /// <summary>The player's gold.</summary>
    public int _Gold;

    /// <summary>Kept in the file only.</summary>
    public string? _CarName;

    /// <summary>Kept in the file only.</summary>
    public string? _UserName;
}
