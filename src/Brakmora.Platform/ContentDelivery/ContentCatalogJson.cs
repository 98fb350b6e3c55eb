/*
 * Converts a ContentCatalog to UTF-8 JSON and back. Read first checks the outer object, where a
 * failed check throws ContentException, then walks the addresses one at a time. For each,
 * ReadEntry and ReadFile build the records under the naming rules of ContentAddress and signal a
 * refusal with FormatException, which the loop in Read logs before moving on. Tables local to the
 * call compare an address with those before it. ContentDeliveryService passes Read both freshly
 * fetched bytes and the copy kept on disk.
 */
using System.Text;
using System.Text.Json;
using Brakmora.Engine;

namespace Brakmora.Platform.ContentDelivery;

/// <summary>
/// The catalogue's JSON form:
/// <code>{"format":1,"version":2,"addresses":[{"address":"Level1","kind":"scene","boot":false,
///   "files":[{"name":"levels/Level1.json","path":"levels/Level1.json","size":812,"sha256":"…"}],
///   "dependencies":["Assets/Txt/points/PointLevel1"]},…]}</code>
/// A catalogue comes from servers nobody here controls: every address and file is checked, and
/// one that fails is left out with a warning while the rest is used.
/// </summary>
public static class ContentCatalogJson
{
    /// <summary>
    /// Read demands this exact number and Write stamps it, so raising it makes catalogues written
    /// before unreadable, kept offline copies included.
    /// </summary>
    public const int Format = 1;

    /// <summary>Largest catalogue file read.</summary>
    public const int MaxBytes = 4 << 20;

    /// <summary>Largest content file a catalogue may list.</summary>
    public const long MaxFileSize = 64L << 20;

    public const int MaxAddresses = 10_000;

    /// <summary>Reads a catalogue; <paramref name="source"/> names where it came from in log lines and errors.</summary>
    /// <exception cref="ContentException">The text is not a catalogue at all.</exception>
    public static ContentCatalog Read(ReadOnlySpan<byte> utf8, string source)
    {
        if (utf8.Length > MaxBytes)
            throw new ContentException($"catalogue from {source} is larger than {MaxBytes} bytes");
        JsonDocument document;
        try
        {
            // The span is copied because the document reads from the memory it was parsed from
            // until it is disposed. The form nests five levels deep (root, addresses, address,
            // files, file), well within 16.
            document = JsonDocument.Parse(utf8.ToArray(), new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            throw new ContentException($"catalogue from {source} is not valid JSON: {e.Message}", e);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new ContentException($"catalogue from {source} is not a JSON object");
            if (!root.TryGetProperty("format", out var format) || !format.TryGetInt32(out var formatNumber))
                throw new ContentException($"catalogue from {source} has no format number");
            if (formatNumber != Format)
                throw new ContentException($"catalogue from {source} has format {formatNumber}; this game reads format {Format}");
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var versionNumber) || versionNumber < 0)
                throw new ContentException($"catalogue from {source} has no version (a whole number of at least 0)");
            if (!root.TryGetProperty("addresses", out var addresses) || addresses.ValueKind != JsonValueKind.Array)
                throw new ContentException($"catalogue from {source} has no list of addresses");
            if (addresses.GetArrayLength() > MaxAddresses)
                throw new ContentException($"catalogue from {source} lists more than {MaxAddresses} addresses");

            var entries = new List<ContentEntry>();
            var addressesSeen = new HashSet<string>(StringComparer.Ordinal);
            var filesByName = new Dictionary<string, ContentFile>(StringComparer.Ordinal);
            var filesByPath = new Dictionary<string, ContentFile>(StringComparer.Ordinal);
            var index = 0;
            foreach (var element in addresses.EnumerateArray())
            {
                // The try sits inside the loop so that a bad address costs only itself.
                // InvalidOperationException is caught too because JsonElement's number getters
                // throw it for another kind of value, such as a size written as "812" in quotes.
                try
                {
                    var entry = ReadEntry(element);
                    if (!addressesSeen.Add(entry.Address))
                        throw new FormatException($"address \"{entry.Address}\" is listed twice");
                    // Files are checked in one pass and recorded in a second. Otherwise an address
                    // refused at its second file would leave its first in the tables, and a later
                    // address could be refused over a file the catalogue does not hold.
                    foreach (var file in entry.Files)
                        CheckConsistent(file, filesByName, filesByPath);
                    foreach (var file in entry.Files)
                    {
                        filesByName[file.Name] = file;
                        filesByPath[file.Path] = file;
                    }
                    entries.Add(entry);
                }
                catch (Exception e) when (e is FormatException or InvalidOperationException)
                {
                    Log.Warning($"catalogue from {source}: address #{index} refused: {e.Message}");
                }
                // Counts refused addresses too, so the number in the log is the zero-based
                // position in the JSON list.
                index++;
            }
            return new ContentCatalog(versionNumber, entries);
        }
    }

    /// <summary>The catalogue as indented UTF-8 JSON, in the form <see cref="Read"/> takes.</summary>
    public static byte[] Write(ContentCatalog catalog)
    {
        using var buffer = new MemoryStream();
        // The writer holds output back until it is flushed, so it must be disposed before the
        // closing newline goes into the buffer.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("format", Format);
            json.WriteNumber("version", catalog.Version);
            json.WriteStartArray("addresses");
            // Sorted by ordinal address so that the output depends neither on the order entries
            // were added nor on the culture. Files and dependencies keep their own order, which
            // FilesOf follows.
            foreach (var entry in catalog.Entries.OrderBy(e => e.Address, StringComparer.Ordinal))
            {
                json.WriteStartObject();
                json.WriteString("address", entry.Address);
                json.WriteString("kind", entry.Kind);
                // Left out when false; ReadEntry takes a missing property as false.
                if (entry.Boot)
                    json.WriteBoolean("boot", true);
                json.WriteStartArray("files");
                foreach (var file in entry.Files)
                {
                    json.WriteStartObject();
                    json.WriteString("name", file.Name);
                    json.WriteString("path", file.Path);
                    json.WriteNumber("size", file.Size);
                    json.WriteString("sha256", file.Sha256);
                    json.WriteEndObject();
                }
                json.WriteEndArray();
                json.WriteStartArray("dependencies");
                foreach (var dependency in entry.Dependencies)
                    json.WriteStringValue(dependency);
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static ContentEntry ReadEntry(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new FormatException("not an object");
        var address = String(element, "address");
        // Comes first because later messages quote the address as it stands, and one that passes
        // holds no control characters.
        Check(ContentAddress.CatalogAddressProblem(address), address);
        var kind = String(element, "kind");
        // Only the form is checked, so a kind without a rule here is accepted. A scene must also
        // pass the narrower check below: "a/b" is a valid address but not a scene's.
        if (kind.Length is 0 or > 32 || !kind.All(char.IsAsciiLetterLower))
            throw new FormatException($"address \"{address}\": kind must be a short lower-case word");
        // A scene's address is also its name in the game, a plain name.
        if (kind == ContentEntry.SceneKind)
            Check(ContentAddress.AddressProblem(address), address);
        // Only a literal true counts; "true" in quotes or 1 reads as false and does not refuse the
        // address.
        var boot = element.TryGetProperty("boot", out var bootElement) && bootElement.ValueKind == JsonValueKind.True;

        // A missing list gives an address with no files, but one bad file refuses the whole
        // address.
        var files = new List<ContentFile>();
        if (element.TryGetProperty("files", out var fileList))
        {
            if (fileList.ValueKind != JsonValueKind.Array)
                throw new FormatException($"address \"{address}\": files must be a list");
            foreach (var file in fileList.EnumerateArray())
                files.Add(ReadFile(address, file));
        }
        var dependencies = new List<string>();
        if (element.TryGetProperty("dependencies", out var dependencyList))
        {
            if (dependencyList.ValueKind != JsonValueKind.Array)
                throw new FormatException($"address \"{address}\": dependencies must be a list");
            foreach (var dependency in dependencyList.EnumerateArray())
            {
                if (dependency.ValueKind != JsonValueKind.String)
                    throw new FormatException($"address \"{address}\": a dependency must be an address");
                var name = dependency.GetString()!;
                // Only the form is checked: the address may come later in the list or be absent,
                // which FilesOf reports through its missing list.
                Check(ContentAddress.CatalogAddressProblem(name), name);
                dependencies.Add(name);
            }
        }
        return new ContentEntry(address, kind, files, dependencies, boot);
    }

    private static ContentFile ReadFile(string address, JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new FormatException($"address \"{address}\": a file must be an object");
        var name = String(element, "name");
        // The name becomes a path inside the cache, so it gets the stricter rule of at most one
        // folder; the content path below serves as a lookup key and may be deeper.
        Check(ContentAddress.DeliveredFileProblem(name), name);
        var path = String(element, "path");
        Check(ContentAddress.CatalogAddressProblem(path), path);
        if (!element.TryGetProperty("size", out var sizeElement) || !sizeElement.TryGetInt64(out var size) || size < 0 || size > MaxFileSize)
            throw new FormatException($"file \"{name}\": size must be a whole number from 0 to {MaxFileSize}");
        var sha = String(element, "sha256");
        // Upper-case digits are refused because ContentCache.Holds compares this text exactly with
        // a lower-case digest and would never find a match. 64 digits are the 32 bytes of a
        // SHA-256.
        if (sha.Length != 64 || !sha.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f'))
            throw new FormatException($"file \"{name}\": sha256 must be 64 lower-case hexadecimal digits");
        return new ContentFile(name, path, size, sha);
    }

    // Two addresses may share a file, but a name or a content path stands for one file only.
    private static void CheckConsistent(ContentFile file, Dictionary<string, ContentFile> byName, Dictionary<string, ContentFile> byPath)
    {
        // The cache stores files by name and ContentCatalog keeps one file per path, so a second
        // meaning for either would displace the first.
        if (byName.TryGetValue(file.Name, out var named) && named != file)
            throw new FormatException($"file \"{file.Name}\" is listed twice with different contents");
        if (byPath.TryGetValue(file.Path, out var pathed) && pathed != file)
            throw new FormatException($"content path \"{file.Path}\" is given by two files");
    }

    private static string String(JsonElement element, string property)
    {
        // A missing property, null and a number all end in the same refusal. Callers have already
        // made sure the element is an object.
        if (!element.TryGetProperty(property, out var value) || value.ValueKind != JsonValueKind.String)
            throw new FormatException($"\"{property}\" must be a string");
        return value.GetString()!;
    }

    private static void Check(string? problem, string value)
    {
        if (problem != null)
            throw new FormatException($"\"{Printable(value)}\": {problem}");
    }

    // Refused names go into log lines; control characters must not reach them as they are.
    private static string Printable(string value)
    {
        var text = new StringBuilder(value.Length);
        foreach (var c in value.Length > 80 ? value[..80] + "…" : value)
            text.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString());
        return text.ToString();
    }
}
