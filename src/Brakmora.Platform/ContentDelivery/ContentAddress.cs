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
