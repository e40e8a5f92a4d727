/*
 * Turns JSON into DataAsset objects and writes them back. DataAssetImporter parses a content file
 * and calls ReadDefinition, which keeps the import context in a thread-static field while
 * ReadObject chooses the class and fills it, from a compiled table if DataAssetCatalogue has one,
 * else by reflection. The reflection path reads field values through the shared Options, whose
 * converters handle vectors, colours and definitions; a definition given by key goes to the
 * context's loader, and an inline one comes back to ReadObject. Resolvers must be added before
 * Options is first used, and converters before their type is first read.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Assets;

/// <summary>
/// Reads definitions from JSON. A file is one object; "$type" names its class (any <see cref="DataAsset"/>
/// subclass, found by its short name), so polymorphic kinds load as what they are. Fields are the class's
/// public fields by exact name; unknown names are errors. A field whose type is a definition takes the key
/// of another file (resolved through the loader, shared and reference-counted) or an inline object.
/// Enums are written by name (numbers are accepted), vectors as [x, y, z], colours as "#rrggbb(aa)" or [r, g, b, a].
/// </summary>
public static class DataAssetJson
{
    /// <summary>
    /// Null until the first use of Options, then set once under the lock on Resolvers. After that
    /// the resolver list has no more effect.
    /// </summary>
    private static JsonSerializerOptions? _options;
    private static readonly List<System.Text.Json.Serialization.Metadata.IJsonTypeInfoResolver> Resolvers = new();

    /// <summary>The shared options (made at the first read, with the resolvers added before it).</summary>
    public static JsonSerializerOptions Options
    {
        get
        {
            // Once the options exist, callers return here without taking the lock.
            var o = Volatile.Read(ref _options);
            if (o != null) return o;
            lock (Resolvers)
            {
                // Tests again inside the lock: of two threads that both saw null above, only the
                // first builds the options, and both get the same instance.
                _options ??= CreateOptions();
                return _options;
            }
        }
    }

    /// <summary>
    /// Adds compiled (source-generated) metadata for the value types definitions hold, so they are read
    /// without per-field reflection; types it does not know are still read by reflection. Add it before
    /// the first definition is read.
    /// </summary>
    public static void AddTypeInfoResolver(System.Text.Json.Serialization.Metadata.IJsonTypeInfoResolver resolver)
    {
        // Shares its lock with the Options getter, so a resolver is either in the list before the
        // options are built or is reported as late.
        lock (Resolvers)
        {
            if (_options != null) Log.Warning("DataAssetJson: a type resolver added after the first read is not used.");
            else Resolvers.Add(resolver);
        }
    }

    /// <summary>
    /// Converters are called by the serializer and cannot be handed the import context as an
    /// argument, so ResolveReference takes it from here. It is per thread, and null when a
    /// definition is read outside the loader.
    /// </summary>
    [ThreadStatic] private static AssetImportContext? _context;
    [ThreadStatic] private static bool _byReflection;

    /// <summary>
    /// Runs <paramref name="read"/> with every definition on this thread read through reflection, as kinds
    /// without a compiled table are (the tests compare both readings of the shipped data).
    /// </summary>
    public static T ReadingByReflection<T>(Func<T> read)
    {
        // Restoring the earlier value, rather than false, keeps an outer call in force after a
        // nested one ends, also when the read throws.
        var previous = _byReflection;
        _byReflection = true;
        try { return read(); }
        finally { _byReflection = previous; }
    }

    /// <summary>The converter the definitions' options have of their own for <typeparamref name="T"/>, if any.</summary>
    internal static JsonConverter<T>? CustomConverter<T>()
    {
        // An added converter comes first, then those in the options, then the one named by the
        // type's own attribute.
        if (Extra.TryGetValue(typeof(T), out var extra)) return extra as JsonConverter<T>;
        // Only direct converters match, such as those for vectors and colours. The factories in
        // the list are not JsonConverter<T>, so an enum falls through to the attribute test.
        foreach (var c in Options.Converters)
            if (c is JsonConverter<T> typed) return typed;
        if (typeof(T).GetCustomAttributes(typeof(JsonConverterAttribute), false).FirstOrDefault() is JsonConverterAttribute { ConverterType: { } converterType })
        {
            var made = Activator.CreateInstance(converterType);
            // An attribute may name a factory, which must first be asked for the converter of this
            // exact type.
            if (made is JsonConverterFactory factory) made = factory.CreateConverter(typeof(T), Options);
            return made as JsonConverter<T>;
        }
        return null;
    }

    private static JsonSerializerOptions CreateOptions()
    {
        // Disallowing unmapped members makes a misspelt name inside a nested value an error, as
        // ReadCompiled and ReadByReflection do for a definition's own fields.
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            WriteIndented = true,
        };
        o.Converters.Add(new JsonStringEnumConverter(allowIntegerValues: true));
        o.Converters.Add(new Vector3JsonConverter());
        o.Converters.Add(new Vector2JsonConverter());
        o.Converters.Add(new ColorJsonConverter());
        o.Converters.Add(new DataAssetReferenceConverterFactory());
        // The serializer takes the first entry that accepts a type, so those above win over an
        // added converter. Being a factory, it looks in Extra when a type is first needed, so
        // converters added after the options were built are still found; once the serializer has
        // cached a type, a later one is not.
        o.Converters.Add(new ExtraConverterFactory());
        // The combined resolver asks each in turn and takes the first answer, so the reflection
        // resolver must be last to serve only the types the others do not know.
        var chain = new List<System.Text.Json.Serialization.Metadata.IJsonTypeInfoResolver>(Resolvers)
            { new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver() };
        o.TypeInfoResolver = System.Text.Json.Serialization.Metadata.JsonTypeInfoResolver.Combine(chain.ToArray());
        return o;
    }

    /// <summary>
    /// Filled with TryAdd: the first converter for a type stays and a later one is ignored.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, JsonConverter> Extra = new();

    /// <summary>
    /// Adds a converter for a value type the definitions use (the game's own records). Register it before
    /// the first definition that holds the type is read; the options themselves stay shared.
    /// </summary>
    public static void AddConverter<T>(JsonConverter<T> converter) => Extra.TryAdd(typeof(T), converter);

    /// <summary>Reads a definition from text outside the loader (references to other keys are then errors).</summary>
    public static T Read<T>(string json, string key = "") where T : DataAsset
    {
        // Runs the static constructors of T and its bases first, since they may register compiled
        // tables that the "$type" lookup in ReadObject consults.
        for (var t = typeof(T); t != null && t != typeof(object); t = t.BaseType)
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(t.TypeHandle);
        // The document is disposed on return, so a field reader must copy out what it needs and
        // not keep the JsonElement.
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return (T)ReadDefinition(doc.RootElement, typeof(T), key, null);
    }

    internal static DataAsset ReadDefinition(JsonElement root, Type declared, string key, AssetImportContext? context)
    {
        // Loading a dependency can start another read on this thread before this one ends. Saving
        // and restoring the context, also on failure, lets the outer read go on resolving keys
        // with its own.
        var previous = _context;
        _context = context;
        try
        {
            var asset = ReadObject(root, declared);
            asset.Key = key;
            // Takes the text after the last slash: in "enemies/bat" it is at index 7, so the slice
            // from 8 gives "bat". Without a slash LastIndexOf gives -1 and the slice from 0 is the
            // whole key. Inline definitions do not pass through here and get no key.
            asset.Name = key.Length == 0 ? asset.GetType().Name : key[(key.LastIndexOf('/') + 1)..];
            return asset;
        }
        finally { _context = previous; }
    }

    /// <summary>
    /// Serves both the root of a file and an inline definition. It leaves Key, Name and the context
    /// alone, so an inline object resolves its references with the context of the file around it.
    /// </summary>
    internal static DataAsset ReadObject(JsonElement obj, Type declared)
    {
        if (obj.ValueKind != JsonValueKind.Object) throw new JsonException($"a {declared.Name} must be a JSON object");
        Type type = declared;
        // Without "$type" the declared class itself is made, which works only if it is not
        // abstract.
        if (obj.TryGetProperty("$type", out var typeName))
        {
            var name = typeName.GetString() ?? "";
            type = DataAssetTypes.Find(name, declared) ?? throw new JsonException($"unknown definition type '{name}'");
            // The lookup goes by short name and may find a class unrelated to the field; this test
            // is what lets callers cast the result to the declared type.
            if (!declared.IsAssignableFrom(type)) throw new JsonException($"'{name}' is not a {declared.Name}");
        }
        if (type.IsAbstract) throw new JsonException($"\"$type\" is needed: {declared.Name} has several kinds");
        // Must come before the catalogue lookup: a table registered by a static constructor would
        // otherwise be missed and the kind read by reflection.
        RunClassConstructors(type);
        var shape = _byReflection ? null : DataAssetCatalogue.Find(type);
        return shape != null ? ReadCompiled(obj, shape) : ReadByReflection(obj, type);
    }

    /// <summary>
    /// Saves walking the base chain again. Two threads may both do the walk for a type, but the
    /// runtime runs each static constructor only once.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> Initialised = new();

    // A kind's assembly registers its compiled tables from a class constructor of its definitions.
    private static void RunClassConstructors(Type type)
    {
        if (Initialised.ContainsKey(type)) return;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(t.TypeHandle);
        Initialised.TryAdd(type, true);
    }

    /// <summary>A kind with a compiled field table: made and filled by the table's code.</summary>
    private static DataAsset ReadCompiled(JsonElement obj, DataAssetShape shape)
    {
        var type = shape.Type;
        var asset = shape.Create();
        // Runs before any field is read, so a missing identity is reported ahead of other errors.
        // A required text fails when absent, null, a number, "" or "  "; a required number passes
        // with 0.
        foreach (var required in shape.Required)
        {
            // A definition without its identity must not load as if it had one ("" matches nothing, or everything).
            if (!obj.TryGetProperty(required.Name, out var value) || value.ValueKind == JsonValueKind.Null
                || (required.FieldType == typeof(string) && (value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString()))))
                throw new JsonException($"{type.Name} needs its \"{required.Name}\"");
        }
        foreach (var prop in obj.EnumerateObject())
        {
            // "$type" was already used to choose the class, and "$comment" is a note for authors;
            // any other name must be a field.
            if (prop.Name == "$type" || prop.Name == "$comment") continue;
            if (!shape.Fields.TryGetValue(prop.Name, out var field)) throw new JsonException($"{type.Name} has no field '{prop.Name}'");
            try
            {
                field.Read(asset, prop.Value);
            }
            catch (Exception e) when (DataValues.InMember(e))
            {
                // Names the field that failed. Exceptions the filter does not accept pass on
                // unchanged.
                throw DataValues.InMember(prop.Name, e);
            }
        }
        return asset;
    }

    /// <summary>A kind outside the compiled tables (a test's own, say): its fields found and set by reflection.</summary>
    private static DataAsset ReadByReflection(JsonElement obj, Type type)
    {
        // Needs a public parameterless constructor. Its field initialisers supply the values of
        // fields the file leaves out.
        var asset = (DataAsset)(Activator.CreateInstance(type)
            ?? throw new JsonException($"cannot create a {type.Name}"));
        var fields = FieldsOf(type);
        foreach (var required in RequiredFieldsOf(type))
        {
            // A definition without its identity must not load as if it had one ("" matches nothing, or everything).
            if (!obj.TryGetProperty(required.Name, out var value) || value.ValueKind == JsonValueKind.Null
                || (required.FieldType == typeof(string) && (value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString()))))
                throw new JsonException($"{type.Name} needs its \"{required.Name}\"");
        }
        // A name given twice is set twice, so the last value stays.
        foreach (var prop in obj.EnumerateObject())
        {
            if (prop.Name == "$type" || prop.Name == "$comment") continue;
            if (!fields.TryGetValue(prop.Name, out var field)) throw new JsonException($"{type.Name} has no field '{prop.Name}'");
            try
            {
                // The declared field type selects the converter. For a definition that is
                // DataAssetReferenceConverter, which may call ReadObject again, so reads nest as
                // deep as the inline objects do.
                field.SetValue(asset, prop.Value.Deserialize(field.FieldType, Options));
            }
            catch (JsonException e)
            {
                // Each level puts its field name in front, so the message becomes a path: a bad
                // "damage" in an inline "weapon" reads "weapon: damage: ...".
                throw new JsonException($"{prop.Name}: {e.Message}", e);
            }
            catch (AssetLoadException e)
            {
                // The importer rethrows an AssetLoadException as it is, so a failed dependency is
                // turned into a JsonException here to get the referring field, file and key into
                // its message.
                throw new JsonException($"{prop.Name}: {e.Message}", e);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or NotSupportedException or ArgumentException)
            {
                // The importer's filter does not list all of these types; as a JsonException they
                // are still reported with the file and key.
                throw new JsonException($"{prop.Name}: {e.Message}", e);
            }
        }
        return asset;
    }

    /// <summary>
    /// The stored maps are handed out and read after the lock is released, so they must not be
    /// changed once cached.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, FieldInfo>> FieldCache = new();
    private static readonly Dictionary<Type, FieldInfo[]> RequiredCache = new();

    /// <summary>Fields marked [JsonRequired]: a definition must give them (a text must not be blank).</summary>
    private static FieldInfo[] RequiredFieldsOf(Type type)
    {
        // FieldsOf takes the FieldCache lock while this one is held. Nothing takes them in the
        // opposite order, which would risk a deadlock.
        lock (RequiredCache)
        {
            if (!RequiredCache.TryGetValue(type, out var required))
                RequiredCache[type] = required = FieldsOf(type).Values.Where(f => f.IsDefined(typeof(JsonRequiredAttribute), true)).ToArray();
            return required;
        }
    }

    private static Dictionary<string, FieldInfo> FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var map)) return map;
            map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            // Walks from the class up to its bases, because GetFields on a class does not return
            // the private fields of its bases. With TryAdd, a field that hides a base field of the
            // same name wins.
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Fields skipped here count as unknown names in a file: "Key" or "Name" from
                    // DataAsset is an error there.
                    if (f.IsInitOnly || f.IsDefined(typeof(JsonIgnoreAttribute), true)) continue;
                    // A non-public field is authored only if it carries the SerializeField
                    // attribute.
                    if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute), true)) continue;
                    map.TryAdd(f.Name, f);
                }
            }
            FieldCache[type] = map;
            return map;
        }
    }

    /// <summary>Writes a definition in the same form the reader takes (references as keys).</summary>
    public static string Write(DataAsset asset)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output and flushes it when disposed, so its block must end before
        // the stream is read.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            WriteObject(w, asset, typeof(object));
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    internal static void WriteObject(Utf8JsonWriter w, DataAsset asset, Type declared)
    {
        w.WriteStartObject();
        // Written even where the declared class would do, so the text can be read back through an
        // abstract base.
        w.WriteString("$type", asset.GetType().Name);
        var ordered = new List<FieldInfo>();
        var chain = new List<Type>();
        // Inserting at the front puts the base first: for C derived from B the order is DataAsset,
        // B, C, so inherited fields are written before the class's own.
        for (var t = asset.GetType(); t != null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        foreach (var t in chain)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && !f.IsDefined(typeof(JsonIgnoreAttribute), true)) ordered.Add(f);
        foreach (var f in ordered)
        {
            w.WritePropertyName(f.Name);
            // Passing the declared type sends a definition field through its reference converter,
            // which writes a key or an inline object.
            JsonSerializer.Serialize(w, f.GetValue(asset), f.FieldType, Options);
        }
        w.WriteEndObject();
    }

    internal static DataAsset? ResolveReference(string key, Type type)
    {
        key = AssetKeys.Normalize(key);
        // An empty key means "no reference". It is tested before the context, so it is accepted
        // outside the loader too, where any other key throws.
        if (key.Length == 0) return null;
        var ctx = _context ?? throw new JsonException($"reference '{key}' cannot be resolved outside the asset loader");
        var previous = _context;
        try
        {
            var asset = ctx.LoadDependency(key, type);
            return asset;
        }
        finally { _context = previous; }
    }

    private sealed class ExtraConverterFactory : JsonConverterFactory
    {
        public override bool CanConvert(Type typeToConvert) => Extra.ContainsKey(typeToConvert);

        public override JsonConverter? CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
            Extra.TryGetValue(typeToConvert, out var c) ? c : null;
    }

    private sealed class DataAssetReferenceConverterFactory : JsonConverterFactory
    {
        /// <summary>
        /// Covers DataAsset and its subclasses, also as list elements, so the serializer does not
        /// fill a definition by its own object rules.
        /// </summary>
        public override bool CanConvert(Type typeToConvert) => typeof(DataAsset).IsAssignableFrom(typeToConvert);

        /// <summary>
        /// The class is known only at run time, so the generic converter is closed over it by
        /// reflection.
        /// </summary>
        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
            (JsonConverter)Activator.CreateInstance(typeof(DataAssetReferenceConverter<>).MakeGenericType(typeToConvert))!;
    }

    private sealed class DataAssetReferenceConverter<T> : JsonConverter<T> where T : DataAsset
    {
        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.Null:
                    return null;
                case JsonTokenType.String:
                {
                    var key = reader.GetString() ?? "";
                    var asset = ResolveReference(key, typeToConvert);
                    if (asset == null) return null;
                    // Guards against a key that leads to an asset of another kind, and names both
                    // kinds in the error.
                    if (asset is not T t) throw new JsonException($"'{key}' is a {asset.GetType().Name}, not a {typeof(T).Name}");
                    return t;
                }
                case JsonTokenType.StartObject:
                {
                    // Consumes exactly this object and leaves the reader on its closing brace,
                    // where the serializer expects a converter to stop.
                    using var doc = JsonDocument.ParseValue(ref reader);
                    return (T)ReadObject(doc.RootElement, typeToConvert);
                }
                default:
                    throw new JsonException($"a {typeof(T).Name} must be a key string or an object");
            }
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            // A definition with a key is written as that key alone and its content is left out.
            // One without, such as an inline object, is written in full.
            if (!string.IsNullOrEmpty(value.Key)) writer.WriteStringValue(value.Key);
            else WriteObject(writer, value, typeof(T));
        }
    }
}

/// <summary>Definition classes by short name, from the loaded assemblies (a closed set: only <see cref="DataAsset"/> kinds).</summary>
public static class DataAssetTypes
{
    /// <summary>
    /// Also the lock for Scanned. Where two scanned classes share a short name, the first one found
    /// keeps it.
    /// </summary>
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = new();

    public static Type? Find(string name, Type hint)
    {
        // Compiled kinds come first and need no assembly scan.
        if (DataAssetCatalogue.FindType(name) is { } listed) return listed;
        lock (ByName)
        {
            if (ByName.TryGetValue(name, out var t)) return t;
            // The assembly of the expected class goes first, so its classes win a short name over
            // assemblies not scanned before.
            Scan(hint.Assembly);
            // Done whenever a name is not yet known, so an assembly loaded since the last scan is
            // found too; those already scanned return at once.
            foreach (var a in AppDomain.CurrentDomain.GetAssemblies()) Scan(a);
            return ByName.TryGetValue(name, out t) ? t : null;
        }
    }

    private static readonly string EngineName = typeof(DataAsset).Assembly.GetName().Name!;

    private static void Scan(Assembly a)
    {
        // Add returns false for an assembly seen before. A dynamic one is recorded but its types
        // are not listed.
        if (!Scanned.Add(a) || a.IsDynamic) return;
        // Only this assembly and those built on it can hold definitions: the framework's are never listed.
        if (a != typeof(DataAsset).Assembly && !a.GetReferencedAssemblies().Any(r => r.Name == EngineName)) return;
        Type?[] types;
        // When some types cannot be loaded, the exception still carries the others, with null in
        // place of the failed ones; hence the null test below.
        try { types = a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
            if (t != null && !t.IsAbstract && typeof(DataAsset).IsAssignableFrom(t)) ByName.TryAdd(t.Name, t);
    }
}

public sealed class DataAssetImporter : IAssetImporter
{
    /// <summary>
    /// The requested type must be DataAsset or derive from it, so a request for plain object is not
    /// served here.
    /// </summary>
    public bool CanImport(string extension, Type type) => extension == ".json" && typeof(DataAsset).IsAssignableFrom(type);

    public object Import(string key, string path, Type type, AssetImportContext context)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var asset = DataAssetJson.ReadDefinition(doc.RootElement, type, key, context);
            // Problems are only logged and the definition is still returned. The check covers the
            // root of the file, after all its fields are read, and not the inline definitions in
            // it.
            if (asset is IValidatedAsset v)
            {
                var problems = new List<string>();
                v.Validate(problems);
                foreach (var p in problems) Log.Warning($"{asset.GetType().Name}: '{key}' {p}");
            }
            return asset;
        }
        catch (AssetLoadException) { throw; }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // Adds the file and key to the message and keeps the cause as inner exception.
            // Exception types outside the filter pass through unwrapped.
            throw new AssetLoadException($"Content file '{context.RelativePath}' (key '{key}'): {e.Message}", e);
        }
    }
}

/// <summary>A definition that checks its own authored values; problems are logged when it loads.</summary>
public interface IValidatedAsset
{
    /// <summary>
    /// Each text is logged right after the key, so "has no icon" comes out as "Kind: 'some/key' has
    /// no icon".
    /// </summary>
    void Validate(List<string> problems);
}

public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var v = JsonFloats.Read(ref reader, 3, "a vector of three numbers");
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
        JsonFloats.Write(writer, value.X, value.Y, value.Z);
}

public sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var v = JsonFloats.Read(ref reader, 2, "a vector of two numbers");
        return new Vector2(v[0], v[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) =>
        JsonFloats.Write(writer, value.X, value.Y);
}

public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Text must be a hex colour; an array is read as numbers below.
        if (reader.TokenType == JsonTokenType.String)
        {
            var s = reader.GetString();
            if (Color.TryParseHex(s, out var c)) return c;
            throw new JsonException($"'{s}' is not a colour (#rrggbb or #rrggbbaa)");
        }
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a colour must be \"#rrggbb\" or [r, g, b, a]");
        var list = new List<float>(4);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException("colour components must be numbers");
            list.Add(reader.GetSingle());
        }
        if (list.Count is < 3 or > 4) throw new JsonException("a colour needs 3 or 4 components");
        // Three components mean an opaque colour: [1, 0.5, 0] gets alpha 1.
        return new Color(list[0], list[1], list[2], list.Count == 4 ? list[3] : 1f);
    }

    /// <summary>
    /// Writes four numbers even if the colour was read from hex text; Read accepts both forms.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
        JsonFloats.Write(writer, value.R, value.G, value.B, value.A);
}

internal static class JsonFloats
{
    /// <summary>
    /// Takes an array with exactly count numbers or an object with named components, and leaves the
    /// reader on the closing token.
    /// </summary>
    public static float[] Read(ref Utf8JsonReader reader, int count, string what)
    {
        var v = new float[count];
        if (reader.TokenType == JsonTokenType.StartObject)
        {
            // Components left out stay 0: with count 3, {"y": 2} gives 0, 2, 0. Names match in
            // either case, and a repeated one overwrites.
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString()?.ToLowerInvariant();
                reader.Read();
                int i = name switch { "x" => 0, "y" => 1, "z" => 2, _ => -1 };
                // The second test rejects a component the vector lacks: "z" maps to 2, which is
                // out of range when count is 2.
                if (i < 0 || i >= count) throw new JsonException($"'{name}' is not a component of {what}");
                v[i] = reader.GetSingle();
            }
            return v;
        }
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected {what}");
        int n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Testing n before the store turns a number too many into a JSON error instead of an
            // index out of range.
            if (reader.TokenType != JsonTokenType.Number || n >= count) throw new JsonException($"expected {what}");
            v[n++] = reader.GetSingle();
        }
        // Catches arrays that are too short; longer ones have already failed in the loop.
        if (n != count) throw new JsonException($"expected {what}");
        return v;
    }

    public static void Write(Utf8JsonWriter w, params float[] values)
    {
        w.WriteStartArray();
        // Five decimals keep the text short at the cost of precision: 0.1234567 is written as
        // 0.12346. The writer throws on NaN and infinity.
        foreach (var f in values) w.WriteNumberValue(MathF.Round(f, 5));
        w.WriteEndArray();
    }
}

internal static class InvariantText
{
    /// <summary>
    /// Keeps the decimal point whatever the machine's culture: 1.5 gives "1.5", not "1,5".
    /// </summary>
    public static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
