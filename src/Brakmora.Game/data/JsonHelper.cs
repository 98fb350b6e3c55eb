using System.Text.Encodings.Web;
using System.Text.Json;

namespace Brakmora.Data;

/// <summary>
/// The text forms of the data files. Records are written as compact objects, keys equal to the
/// field names in declaration order; reading matches keys by exact name, leaves missing fields at
/// their defaults, ignores unknown keys and accepts any white space.
/// </summary>
/// <remarks>
/// Every reader throws <see cref="JsonException"/> when the text is not of the expected form:
/// not JSON at all, a top level of the wrong kind (an array where an object is expected, or the
/// reverse), a value of the wrong type for its field, or null where a record or a list is expected.
/// That one exception type is what "damaged" means to the callers.
/// </remarks>
public static class JsonHelper
{
    private const string WrapperPrefix = "{ \"array\": ";
    private const string WrapperSuffix = "}";

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        // The files are never embedded in HTML, so apostrophes and accented letters stay as they are.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new EmptyStringConverter() },
    };

    /// <summary>Reads a text whose top level is an array of records.</summary>
    /// <exception cref="JsonException">The text is not such an array, or an element is null.</exception>
    public static T[] getJsonArray<T>(string json)
    {
        // The object reader only takes objects, so the array is read as the field of a wrapper.
        var wrapper = getJson<Wrapper<T>>(WrapperPrefix + json + WrapperSuffix);
        var array = wrapper.array ?? throw new JsonException($"expected an array of {typeof(T).Name}, found null");
        if (Array.Exists(array, element => element is null))
            throw new JsonException($"expected an array of {typeof(T).Name}, found a null element");
        return array;
    }

    /// <summary>Reads one record from a JSON object text.</summary>
    /// <exception cref="JsonException">The text is not such an object.</exception>
    public static T getJson<T>(string json) =>
        JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException($"expected a {typeof(T).Name} object, found null");

    /// <summary>"[" + the compact texts of the elements separated by "," + "]"; "[]" when empty.</summary>
    public static string toJsonArray(object[] arrays) =>
        "[" + string.Join(",", arrays.Select(toJson)) + "]";

    /// <summary>The compact JSON object text of one record.</summary>
    public static string toJson(object obj) =>
        JsonSerializer.Serialize(obj, obj.GetType(), Options);

    /// <summary>Holder that lets a top-level array be read by the object reader.</summary>
    public sealed class Wrapper<T>
    {
        public T[]? array;
    }
}
