using System.Text.Json;
using System.Text.Json.Serialization;
using Brakmora.Engine;

namespace Brakmora.Data;

/// <summary>
/// Reads the "assists" block of the desktop settings without ever failing the file: a block that
/// is not an object, or a key whose value is not true or false, is a warning and leaves those
/// assists off; unknown keys are ignored, as everywhere in the file. Writes the three keys in order.
/// </summary>
public sealed class AssistSettingsConverter : JsonConverter<AssistSettings>
{
    public override bool HandleNull => true;

    public override AssistSettings Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var settings = new AssistSettings();
        if (reader.TokenType == JsonTokenType.Null)
            return settings;
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            Log.Warning($"{DesktopSettings.File}: \"assists\" is not an object; every assist stays off");
            reader.Skip();
            return settings;
        }
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString();
            reader.Read();
            if (key is not (nameof(AssistSettings.autoAccelerate) or nameof(AssistSettings.steering) or nameof(AssistSettings.brake)))
            {
                reader.Skip();
                continue;
            }
            if (reader.TokenType is not (JsonTokenType.True or JsonTokenType.False))
            {
                Log.Warning($"{DesktopSettings.File}: \"assists.{key}\" is not true or false; that assist stays off");
                reader.Skip();
                continue;
            }
            var on = reader.GetBoolean();
            switch (key)
            {
                case nameof(AssistSettings.autoAccelerate):
                    settings.autoAccelerate = on;
                    break;
                case nameof(AssistSettings.steering):
                    settings.steering = on;
                    break;
                default:
                    settings.brake = on;
                    break;
            }
        }
        return settings;
    }

    public override void Write(Utf8JsonWriter writer, AssistSettings value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteBoolean(nameof(AssistSettings.autoAccelerate), value.autoAccelerate);
        writer.WriteBoolean(nameof(AssistSettings.steering), value.steering);
        writer.WriteBoolean(nameof(AssistSettings.brake), value.brake);
        writer.WriteEndObject();
    }
}
