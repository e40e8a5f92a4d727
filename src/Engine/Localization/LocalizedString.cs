/*
 * Holds a table name and entry key as a small serialisable reference, and converts it to and from
 * JSON. The reference stores no text: each request goes through Localization.Current, so the same
 * object gives new text after the selected locale changes. The converter reads the compact string
 * through TryParse and writes it through ToString, so those two must agree on the colon format.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace HorizonMiner.Engine.Localization;

/// <summary>
/// A reference to one entry of a string table: the table's name and the entry's key.
/// Resolved against the selected locale each time it is asked for its text.
/// In data files it is written "Table:Key" or { "table": "...", "key": "..." }.
/// </summary>
[Serializable]
[JsonConverter(typeof(LocalizedStringJsonConverter))]
public sealed class LocalizedString
{
    public string TableReference = "";
    public string TableEntryReference = "";

    public LocalizedString() { }

    public LocalizedString(string tableReference, string tableEntryReference)
    {
        TableReference = tableReference ?? "";
        TableEntryReference = tableEntryReference ?? "";
    }

    /// <summary>
    /// One missing half is enough to make the reference empty; the lookup then returns "" instead
    /// of a "[Table:Key]" marker.
    /// </summary>
    public bool IsEmpty => TableReference.Length == 0 || TableEntryReference.Length == 0;

    /// <summary>
    /// Null arguments skip string.Format, so placeholders such as {0} stay in the returned text.
    /// </summary>
    public string GetLocalizedString() => Localization.Current.GetLocalizedString(this, null);

    public string GetLocalizedString(params object?[]? arguments) => Localization.Current.GetLocalizedString(this, arguments);

    public string GetLocalizedString(IReadOnlyList<object?>? arguments) => Localization.Current.GetLocalizedString(this, arguments);

    /// <summary>Parses "Table:Key"; false for anything else.</summary>
    public static bool TryParse(string? text, out LocalizedString result)
    {
        result = new LocalizedString();
        if (string.IsNullOrEmpty(text)) return false;
        int colon = text.IndexOf(':');
        // Rejects a missing colon and one at either end, leaving result as an empty reference, not
        // null.
        if (colon <= 0 || colon == text.Length - 1) return false;
        // The first colon splits the text, so "Menu:a:b" gives table "Menu" and key "a:b".
        result = new LocalizedString(text[..colon].Trim(), text[(colon + 1)..].Trim());
        // Trimming can empty a half that passed the position check: " :Start" has its colon at 1
        // but ends with no table.
        return !result.IsEmpty;
    }

    public override string ToString() => TableReference + ":" + TableEntryReference;
}

public sealed class LocalizedStringJsonConverter : JsonConverter<LocalizedString>
{
    // A null in a data file is an empty reference, never a missing object.
    public override bool HandleNull => true;

    public override LocalizedString? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return new LocalizedString();
            case JsonTokenType.String:
            {
                var text = reader.GetString();
                if (string.IsNullOrEmpty(text)) return new LocalizedString();
                if (LocalizedString.TryParse(text, out var parsed)) return parsed;
                throw new JsonException("A localised string must be written \"Table:Key\", not \"" + text + "\".");
            }
            case JsonTokenType.StartObject:
            {
                string table = "", key = "";
                // Each pass consumes a name and its value. Unknown names are skipped, a repeated
                // one keeps its last value, and the loop stops on the closing brace, where the
                // serializer expects a converter to finish.
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("Unexpected token in a localised string.");
                    var name = reader.GetString();
                    reader.Read();
                    var value = reader.TokenType == JsonTokenType.Null ? "" : reader.GetString() ?? "";
                    if (string.Equals(name, "table", StringComparison.OrdinalIgnoreCase)) table = value;
                    else if (string.Equals(name, "key", StringComparison.OrdinalIgnoreCase)) key = value;
                }
                return new LocalizedString(table, key);
            }
            default:
                throw new JsonException("A localised string must be a \"Table:Key\" string or an object with table and key.");
        }
    }

    public override void Write(Utf8JsonWriter writer, LocalizedString value, JsonSerializerOptions options)
    {
        // A half-filled reference is written as "" because "Menu:" would make Read throw, whereas
        // "" reads back as an empty reference.
        if (value is null || value.IsEmpty) writer.WriteStringValue("");
        else writer.WriteStringValue(value.ToString());
    }
}
