namespace Brakmora.Platform.ContentDelivery;

/// <summary>
/// What may be an address or a content file name. Addresses and file names end up in file paths
/// (and later in download URLs), so anything that could climb out of the content folder or
/// point elsewhere is refused before it is looked up.
/// </summary>
public static class ContentAddress
{
    /// <summary>Why <paramref name="address"/> cannot name a scene, or null when it can: a plain name, no path in it.</summary>
    public static string? AddressProblem(string address)
    {
        if (string.IsNullOrWhiteSpace(address))
            return "an address must not be empty";
        if (address.Contains('/') || address.Contains('\\'))
            return "an address must not contain path separators";
        return NameProblem(address, "an address");
    }

    /// <summary>
    /// Why <paramref name="file"/> cannot name a content file, or null when it can: a path
    /// relative to the content folder, "/" between folders ("levels/Level1.json").
    /// </summary>
    public static string? FileProblem(string file)
    {
        if (string.IsNullOrWhiteSpace(file))
            return "a content file name must not be empty";
        if (file.Contains('\\'))
            return "a content file name separates folders with \"/\"";
        if (file.StartsWith('/'))
            return "a content file name must be relative to the content folder";
        foreach (var part in file.Split('/'))
        {
            if (part.Length == 0)
                return "a content file name must not contain empty folder names";
            var problem = NameProblem(part, "a content file name");
            if (problem != null)
                return problem;
        }
        return null;
    }

    /// <summary>
    /// Why <paramref name="file"/> cannot name a file on a content base or in the cache, or null
    /// when it can: a content file name at most one folder deep ("levels/Level1.json").
    /// </summary>
    public static string? DeliveredFileProblem(string file)
    {
        var problem = FileProblem(file);
        if (problem != null)
            return problem;
        if (file.Length > MaxLength)
            return $"a delivered file name must be at most {MaxLength} characters";
        if (file.Count(c => c == '/') > 1)
            return "a delivered file name must be at most one folder deep";
        // The kept catalogues live at the cache's top as catalog-<id>.json.
        if ((!file.Contains('/') && file.StartsWith("catalog", StringComparison.OrdinalIgnoreCase)) || file.EndsWith(DownloadSuffix, StringComparison.Ordinal))
            return "a delivered file name must not be a catalogue's or a download's";
        return null;
    }

    /// <summary>
    /// Why <paramref name="address"/> cannot be a catalogue address, or null when it can: a
    /// scene's plain name, or the path of a resource ("Assets/Txt/points/PointLevel1"). Addresses
    /// are only looked up, never opened, so they may be deeper than file names.
    /// </summary>
    public static string? CatalogAddressProblem(string address)
    {
        if (address.Length > MaxLength)
            return $"an address must be at most {MaxLength} characters";
        return FileProblem(address) is { } problem ? problem.Replace("a content file name", "an address", StringComparison.Ordinal) : null;
    }

    /// <summary>Longest address or delivered file name a catalogue may hold.</summary>
    public const int MaxLength = 200;

    /// <summary>Ends the name of a file still being fetched into the cache.</summary>
    public const string DownloadSuffix = ".download";

    private static string? NameProblem(string name, string what)
    {
        if (name == "." || name.Contains(".."))
            return what + " must not be \".\" or contain \"..\"";
        // A drive ("C:") or a rooted name would lead out of the content folder on some systems.
        if (name.Contains(':') || Path.IsPathRooted(name))
            return what + " must not be rooted";
        foreach (var c in name)
        {
            if (char.IsControl(c))
                return what + " must not contain control characters";
        }
        return null;
    }
}
