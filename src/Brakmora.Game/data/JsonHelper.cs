using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Brakmora.Data;

/// <summary>
/// The text forms of the data files. Records are written as compact objects, keys equal to the
/// field names in declaration order; reading matches keys by exact name, leaves missing fields at
/// their defaults (zero, or those of a given default record), ignores unknown keys and accepts any
/// white space, but nothing after the record or the list. The records it handles are those of
/// <see cref="DataJsonContext"/>.
/// </summary>
/// <remarks>
/// Every reader throws <see cref="JsonException"/> when the text is not of the expected form:
/// not JSON at all, a top level of the wrong kind (an array where an object is expected, or the
/// reverse), a value of the wrong type for its field, null where a record or a list is expected,
/// or anything after it. That one exception type is what "damaged" means to the callers.
/// </remarks>
public static class JsonHelper
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        // The files are never embedded in HTML, so apostrophes and accented letters stay as they are.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new EmptyStringConverter() },
        TypeInfoResolver = DataJsonContext.Default,
    };

    /// <summary>Reads a text whose top level is an array of records, with nothing after it.</summary>
    /// <exception cref="JsonException">The text is not such an array, or an element is null.</exception>
    public static T[] getJsonArray<T>(string json)
    {
        // Told apart first, so the message names what stands there instead.
        using (var document = JsonDocument.Parse(json))
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
                throw new JsonException($"expected an array of {typeof(T).Name}, found {document.RootElement.ValueKind}");
        }
        var array = JsonSerializer.Deserialize(json, Info<T[]>()) ?? throw new JsonException($"expected an array of {typeof(T).Name}, found null");
        if (Array.Exists(array, element => element is null))
            throw new JsonException($"expected an array of {typeof(T).Name}, found a null element");
        return array;
    }

    /// <summary>
    /// Reads an array of records as <see cref="getJsonArray{T}(string)"/> does, except that a
    /// field whose key an element lacks takes its value from <paramref name="defaultFor"/> of
    /// that element (called with the element as read) instead of zero.
    /// </summary>
    /// <param name="missing">The keys that were lacking, as "[index]._Key", in order.</param>
    /// <exception cref="JsonException">The text is not such an array, or an element is null.</exception>
    public static T[] getJsonArray<T>(string json, Func<T, T> defaultFor, out string[] missing)
        where T : class
    {
        var read = getJsonArray<T>(json);
        using var document = JsonDocument.Parse(json);
        var info = Info<T>();
        var lacking = new List<string>();
        var index = 0;
        foreach (var element in document.RootElement.EnumerateArray())
        {
            var record = defaultFor(read[index]);
            foreach (var key in Overlay(info, read[index], element, record))
                lacking.Add($"[{index}].{key}");
            read[index++] = record;
        }
        missing = lacking.ToArray();
        return read;
    }

    /// <summary>Reads one record from a JSON object text, with nothing after it.</summary>
    /// <exception cref="JsonException">The text is not such an object.</exception>
    public static T getJson<T>(string json) =>
        JsonSerializer.Deserialize(json, Info<T>()) ?? throw new JsonException($"expected a {typeof(T).Name} object, found null");

    /// <summary>
    /// Reads one record as <see cref="getJson{T}(string)"/> does, except that a field whose key
    /// the text lacks keeps its value in the fresh record from <paramref name="defaults"/>
    /// instead of zero: an old or hand-edited file then starts from sensible values.
    /// </summary>
    /// <param name="missing">The keys that were lacking, in field order.</param>
    /// <exception cref="JsonException">The text is not such an object.</exception>
    public static T getJson<T>(string json, Func<T> defaults, out string[] missing)
        where T : class
    {
        var read = getJson<T>(json);
        using var document = JsonDocument.Parse(json);
        var record = defaults();
        missing = Overlay(Info<T>(), read, document.RootElement, record).ToArray();
        return record;
    }

    /// <summary>"[" + the compact texts of the elements separated by "," + "]"; "[]" when empty.</summary>
    public static string toJsonArray(object[] arrays) =>
        "[" + string.Join(",", arrays.Select(toJson)) + "]";

    /// <summary>The compact JSON object text of one record.</summary>
    public static string toJson(object obj) =>
        JsonSerializer.Serialize(obj, obj.GetType(), Options);

    private static JsonTypeInfo<T> Info<T>() => (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));

    // Copies into `into` every field whose key `element` has (names match exactly, as the
    // serializer matches them) and returns the names of the others, in field order.
    private static List<string> Overlay<T>(JsonTypeInfo<T> info, T read, JsonElement element, T into)
        where T : class
    {
        var lacking = new List<string>();
        foreach (var field in info.Properties)
        {
            if (element.TryGetProperty(field.Name, out _))
                field.Set!(into, field.Get!(read));
            else
                lacking.Add(field.Name);
        }
        return lacking;
    }
}
