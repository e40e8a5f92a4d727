/*
 * Turns JSON values into tutorial triggers and back. Read chooses by token: a string is looked up
 * in a dictionary that Catalogue builds by reflection from the static properties of
 * SC_U_TutorialTriggers and then caches, while an object is built straight from its two fields
 * without that lookup. Unknown names, unknown fields and other token kinds raise a JsonException.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace HorizonMiner.Game;

/// <summary>
/// Tutorial triggers in data files: the catalogue name ("Step_Meta_Outro"), the trigger id
/// ("step_meta_outro"), or { "StringValue": ..., "IsLinearTrigger": ... }. Names not in the catalogue are errors.
/// </summary>
public sealed class SC_TutorialTriggerJsonConverter : JsonConverter<SC_S_TutorialTrigger>
{
    private static Dictionary<string, SC_S_TutorialTrigger>? _byName;

    private static Dictionary<string, SC_S_TutorialTrigger> Catalogue()
    {
        if (_byName != null) return _byName;
        var map = new Dictionary<string, SC_S_TutorialTrigger>(StringComparer.Ordinal);
        foreach (var p in typeof(SC_U_TutorialTriggers).GetProperties(BindingFlags.Public | BindingFlags.Static))
        {
            if (p.PropertyType != typeof(SC_S_TutorialTrigger)) continue;
            var t = (SC_S_TutorialTrigger)p.GetValue(null)!;
            // Each trigger goes in under its property name and its id. TryAdd keeps the first
            // entry when a key repeats, such as an id spelled like its property name, where Add
            // would throw. Keys are case-sensitive.
            map.TryAdd(p.Name, t);
            if (t.StringValue != null) map.TryAdd(t.StringValue, t);
        }
        return _byName = map;
    }

    public override SC_S_TutorialTrigger Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return SC_U_TutorialTriggers.None;
            case JsonTokenType.String:
            {
                var name = reader.GetString() ?? "";
                if (Catalogue().TryGetValue(name, out var t)) return t;
                throw new JsonException($"'{name}' is not a tutorial trigger");
            }
            case JsonTokenType.StartObject:
            {
                string? id = null;
                bool linear = true;
                // Each turn starts on a field name, and the Read inside moves on to its value. The
                // loop ends on the closing brace, where a converter has to leave the reader.
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var prop = reader.GetString();
                    reader.Read();
                    // The accepted field names follow the member names through nameof, so renaming
                    // a member changes the file format.
                    if (prop == nameof(SC_S_TutorialTrigger.StringValue)) id = reader.GetString();
                    else if (prop == nameof(SC_S_TutorialTrigger.IsLinearTrigger)) linear = reader.GetBoolean();
                    else throw new JsonException($"a tutorial trigger has no field '{prop}'");
                }
                return new SC_S_TutorialTrigger(id ?? "", linear);
            }
            default:
                throw new JsonException("a tutorial trigger must be a catalogue name or an object");
        }
    }

    public override void Write(Utf8JsonWriter writer, SC_S_TutorialTrigger value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.StringValue);
}
