/*
 * Converts a point between JSON and Vec3f: Read walks the object's keys in whatever order they
 * come, passing each coordinate through Number and then Once, while Write emits the same three
 * keys.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brakmora.AI;

/// <summary>A waypoint as the object {"x":…,"y":…,"z":…}; all three numbers are required, once each; other keys are skipped.</summary>
internal sealed class Vec3fJsonConverter : JsonConverter<Vec3f>
{
    public override Vec3f Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"a point must be an object, found {reader.TokenType}");
        float x = 0f, y = 0f, z = 0f;
        // One bit per coordinate seen: x is 1, y is 2, z is 4, so a complete point gives 7 and one
        // without y stops at 5.
        var found = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var key = reader.GetString();
            reader.Read();
            switch (key)
            {
                case "x":
                    x = Number(ref reader, key);
                    found |= Once(found, 1, key);
                    break;
                case "y":
                    y = Number(ref reader, key);
                    found |= Once(found, 2, key);
                    break;
                case "z":
                    z = Number(ref reader, key);
                    found |= Once(found, 4, key);
                    break;
                default:
                    // Steps over a nested object or array whole, so its closing brace can't end
                    // the loop early.
                    reader.Skip();
                    break;
            }
        }
        if (found != 7)
            throw new JsonException("a point lacks one of \"x\", \"y\", \"z\"");
        return new Vec3f(x, y, z);
    }

    public override void Write(Utf8JsonWriter writer, Vec3f value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        // WriteNumber throws on NaN or infinity, which Read would refuse too.
        writer.WriteNumber("x", value.X);
        writer.WriteNumber("y", value.Y);
        writer.WriteNumber("z", value.Z);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Returns the bit for the caller to merge into found.
    /// </summary>
    private static int Once(int found, int bit, string key) =>
        (found & bit) == 0 ? bit : throw new JsonException($"a point gives \"{key}\" twice");

    private static float Number(ref Utf8JsonReader reader, string key)
    {
        // Checked first because TryGetSingle throws InvalidOperationException on other tokens.
        if (reader.TokenType != JsonTokenType.Number)
            throw new JsonException($"point coordinate \"{key}\" must be a number, found {reader.TokenType}");
        // 1e39 exceeds a float and is refused here, whether parsing fails or yields infinity.
        if (!reader.TryGetSingle(out var value) || !float.IsFinite(value))
            throw new JsonException($"point coordinate \"{key}\" is out of range");
        return value;
    }
}
