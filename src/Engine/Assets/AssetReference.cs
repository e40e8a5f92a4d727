/*
 * Wraps asset keys and asset labels in small types that data files hold as plain JSON strings. The
 * converter attribute on each type makes System.Text.Json write only its text and build the object
 * again from that text. Nothing here looks an asset up: the validity checks test only that the
 * text is not blank.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace HorizonMiner.Engine.Assets;

/// <summary>
/// A reference to one loadable asset by its key (a path under the content folder without extension,
/// or the key a template was registered under). Written in data files as the key string.
/// </summary>
[JsonConverter(typeof(AssetReferenceJsonConverter))]
public sealed class AssetReference : IEquatable<AssetReference>
{
    /// <summary>
    /// Equality and the hash code come from this field, so do not change it while the reference is
    /// a key in a dictionary or set.
    /// </summary>
    public string RuntimeKey = "";

    public AssetReference() { }

    /// <summary>
    /// Null is stored as "", because GetHashCode passes the text to StringComparer.Ordinal, which
    /// throws on null.
    /// </summary>
    public AssetReference(string key) { RuntimeKey = key ?? ""; }

    public bool RuntimeKeyIsValid() => !string.IsNullOrWhiteSpace(RuntimeKey);

    /// <summary>
    /// The comparison is ordinal on the raw text: "Props/Rock" differs from "props/rock", and "./a"
    /// from "a", as keys are not normalized here.
    /// </summary>
    public bool Equals(AssetReference? other) => other is not null && string.Equals(RuntimeKey, other.RuntimeKey, StringComparison.Ordinal);
    public override bool Equals(object? obj) => obj is AssetReference r && Equals(r);
    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(RuntimeKey);
    public override string ToString() => RuntimeKey;

    /// <summary>
    /// A null string converts to a reference with an empty key, not to null.
    /// </summary>
    public static implicit operator AssetReference(string key) => new(key);
}

/// <summary>A label that a set of assets carries; <see cref="AssetLoader.LoadResourceLocationsAsync"/> lists them.</summary>
[JsonConverter(typeof(AssetLabelReferenceJsonConverter))]
public sealed class AssetLabelReference
{
    public string LabelString = "";

    public AssetLabelReference() { }
    public AssetLabelReference(string label) { LabelString = label ?? ""; }

    public bool RuntimeKeyIsValid() => !string.IsNullOrWhiteSpace(LabelString);
    public override string ToString() => LabelString;
}

public sealed class AssetReferenceJsonConverter : JsonConverter<AssetReference>
{
    /// <summary>
    /// A number, array or object in this place is an error.
    /// </summary>
    public override AssetReference Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.Null => new AssetReference(),
        JsonTokenType.String => new AssetReference(reader.GetString() ?? ""),
        _ => throw new JsonException("An asset reference must be a key string."),
    };

    public override void Write(Utf8JsonWriter writer, AssetReference value, JsonSerializerOptions options) => writer.WriteStringValue(value.RuntimeKey);
}

public sealed class AssetLabelReferenceJsonConverter : JsonConverter<AssetLabelReference>
{
    public override AssetLabelReference Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.Null => new AssetLabelReference(),
        JsonTokenType.String => new AssetLabelReference(reader.GetString() ?? ""),
        _ => throw new JsonException("A label reference must be a label string."),
    };

    public override void Write(Utf8JsonWriter writer, AssetLabelReference value, JsonSerializerOptions options) => writer.WriteStringValue(value.LabelString);
}
