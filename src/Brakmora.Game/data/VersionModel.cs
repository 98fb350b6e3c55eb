namespace Brakmora.Data;

/// <summary>Versions of the shipped data, kept in "/version.json" and shipped in "Text/Version".</summary>
public class VersionModel
{
    /// <summary>Version of the shipped car list.</summary>
    public int _Cars;

    /// <summary>Version of the shipped level list.</summary>
    public int _Maps;

    /// <summary>Base data version; kept, never compared.</summary>
    public int _Base;
}
