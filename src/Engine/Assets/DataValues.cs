using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace HorizonMiner.Engine.Assets;

/// <summary>
/// The value readers the compiled definition tables call: each reads one JSON value as the serializer
/// with the definitions' options reads it (numbers as numbers, enums by name or number, a definition as a
/// key or an inline object, a type with its own converter through that converter), and fails with a
/// <see cref="JsonException"/> naming what was expected.
/// </summary>
public static class DataValues
{
    public static bool Bool(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Expected("true or false", e),
    };

    public static byte Byte(JsonElement e) => e.ValueKind == JsonValueKind.Number && e.TryGetByte(out var v) ? v : throw Expected("a whole number from 0 to 255", e);
    public static sbyte SByte(JsonElement e) => e.ValueKind == JsonValueKind.Number && e.TryGetSByte(out var v) ? v : throw Expected("a whole number from -128 to 127", e);
    public static short Int16(JsonElement e) => e.ValueKind == JsonValueKind.Number && e.TryGetInt16(out var v) ? v : throw Expected("a 16-bit whole number", e);
    public static ushort UInt16(JsonElement e) => e.ValueKind == JsonValueKind.Number && e.TryGetUInt16(out var v) ? v : throw Expected("a 16-bit whole number", e);
    public static int Int32(JsonElement e) => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? v : throw Expected("a 32-bit whole number", e);
    public static uint UInt32(JsonElement e) => e.ValueKind == JsonValueKind.Number && e.TryGetUInt32(out var v) ? v : throw Expected("a 32-bit whole number", e);
    public static long Int64(JsonElement e) => e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var v) ? v : throw Expected("a 64-bit whole number", e);
    public static ulong UInt64(JsonElement e) => e.ValueKind == JsonValueKind.Number && e.TryGetUInt64(out var v) ? v : throw Expected("a 64-bit whole number", e);
    public static float Single(JsonElement e) => e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var v) ? v : throw Expected("a number", e);
    public static double Double(JsonElement e) => e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var v) ? v : throw Expected("a number", e);

    public static string String(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString()!,
        JsonValueKind.Null => null!,
        _ => throw Expected("a text", e),
    };

    /// <summary>An enum by name (any case, flags joined by commas) or by number.</summary>
    public static T Enum<T>(JsonElement e) where T : struct, System.Enum
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            if (text.Length > 0 && System.Enum.TryParse<T>(text, ignoreCase: true, out var named)) return named;
            throw new JsonException($"'{text}' is not a {typeof(T).Name}");
        }
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var number)) return (T)System.Enum.ToObject(typeof(T), number);
        throw Expected("a " + typeof(T).Name + " name", e);
    }

    /// <summary>Another definition: null, its key (loaded through the loader as a dependency) or an inline object.</summary>
    public static T Asset<T>(JsonElement e) where T : DataAsset
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Null:
                return null!;
            case JsonValueKind.String:
            {
                var key = e.GetString() ?? "";
                var asset = DataAssetJson.ResolveReference(key, typeof(T));
                if (asset == null) return null!;
                if (asset is not T t) throw new JsonException($"'{key}' is a {asset.GetType().Name}, not a {typeof(T).Name}");
                return t;
            }
            case JsonValueKind.Object:
                return (T)DataAssetJson.ReadObject(e, typeof(T));
            default:
                throw new JsonException($"a {typeof(T).Name} must be a key string or an object");
        }
    }

    public static List<T> List<T>(JsonElement e, Func<JsonElement, T> item)
    {
        if (e.ValueKind == JsonValueKind.Null) return null!;
        if (e.ValueKind != JsonValueKind.Array) throw Expected("a list", e);
        var list = new List<T>(e.GetArrayLength());
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            try { list.Add(item(x)); }
            catch (Exception ex) when (InMember(ex)) { throw InMember("[" + i + "]", ex); }
            i++;
        }
        return list;
    }

    public static T[] Array<T>(JsonElement e, Func<JsonElement, T> item)
    {
        if (e.ValueKind == JsonValueKind.Null) return null!;
        if (e.ValueKind != JsonValueKind.Array) throw Expected("a list", e);
        var array = new T[e.GetArrayLength()];
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            try { array[i] = item(x); }
            catch (Exception ex) when (InMember(ex)) { throw InMember("[" + i + "]", ex); }
            i++;
        }
        return array;
    }

    /// <summary>
    /// Any other value: through its own converter when the definitions' options have one for it (vectors,
    /// colours, keys, texts, triggers), else through the compiled record reader, else the serializer.
    /// </summary>
    public static T Value<T>(JsonElement e, Func<JsonElement, T>? record)
    {
        var converter = ConverterOf<T>.Custom;
        if (converter != null)
        {
            if (e.ValueKind == JsonValueKind.Null && !typeof(T).IsValueType && !converter.HandleNull) return default!;
            var reader = new Utf8JsonReader(JsonMarshal.GetRawUtf8Value(e), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            reader.Read();
            return converter.Read(ref reader, typeof(T), DataAssetJson.Options)!;
        }
        if (record != null) return record(e);
        return e.Deserialize<T>(DataAssetJson.Options)!;
    }

    /// <summary>The start of a record: false for a null class record (read as null); an error for anything but an object.</summary>
    public static bool StartRecord(JsonElement e, string name, bool isValueType)
    {
        if (e.ValueKind == JsonValueKind.Null && !isValueType) return false;
        if (e.ValueKind != JsonValueKind.Object) throw new JsonException($"a {name} must be a JSON object");
        return true;
    }

    public static JsonException UnknownMember(string type, string member) => new($"{type} has no field '{member}'");

    /// <summary>Whether an exception from reading a member is a fault of the data (named with the member's path).</summary>
    public static bool InMember(Exception ex) =>
        ex is JsonException or AssetLoadException or InvalidOperationException or FormatException or NotSupportedException or ArgumentException;

    public static JsonException InMember(string member, Exception ex) =>
        new(member + (ex.Message.StartsWith('[') ? "" : ": ") + ex.Message, ex);

    private static JsonException Expected(string what, JsonElement e) => new($"expected {what}, not {Describe(e)}");

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "the text \"" + e.GetString() + "\"",
        JsonValueKind.Number => "the number " + e.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => e.ValueKind.ToString(),
    };

    private static class ConverterOf<T>
    {
        public static readonly JsonConverter<T>? Custom = DataAssetJson.CustomConverter<T>();
    }
}
