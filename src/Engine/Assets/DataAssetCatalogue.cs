using System.Text.Json;

namespace HorizonMiner.Engine.Assets;

/// <summary>
/// The compiled field tables of the definition kinds (written by the build for each assembly that holds
/// definitions, which registers them before it reads one): the reader makes and fills a kind listed here
/// without reflection; a kind not listed is read through reflection as before.
/// </summary>
public static class DataAssetCatalogue
{
    private static readonly Dictionary<Type, DataAssetShape> ByType = new();
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);

    public static void Add(DataAssetShape shape)
    {
        lock (ByType)
        {
            ByType[shape.Type] = shape;
            ByName.TryAdd(shape.Type.Name, shape.Type);
        }
    }

    public static DataAssetShape? Find(Type type)
    {
        lock (ByType) return ByType.TryGetValue(type, out var shape) ? shape : null;
    }

    /// <summary>A listed kind by its short name (the "$type" of a file).</summary>
    public static Type? FindType(string name)
    {
        lock (ByType) return ByName.TryGetValue(name, out var type) ? type : null;
    }

    /// <summary>Every listed kind (the tests check the list against the assemblies).</summary>
    public static IReadOnlyList<DataAssetShape> All
    {
        get { lock (ByType) return ByType.Values.ToArray(); }
    }
}

/// <summary>A definition kind: how to make one and its authored fields by name.</summary>
public sealed class DataAssetShape
{
    public DataAssetShape(Type type, Func<DataAsset> create, DataFieldShape[] fields)
    {
        Type = type;
        Create = create;
        Fields = new Dictionary<string, DataFieldShape>(fields.Length, StringComparer.Ordinal);
        foreach (var f in fields) Fields.TryAdd(f.Name, f);
        Required = fields.Where(f => f.IsRequired).ToArray();
    }

    public Type Type { get; }
    public Func<DataAsset> Create { get; }
    public Dictionary<string, DataFieldShape> Fields { get; }
    /// <summary>Fields marked [JsonRequired]: a definition must give them (a text must not be blank).</summary>
    public DataFieldShape[] Required { get; }
}

/// <summary>One authored field: its name, its type and the code that reads its JSON value into a definition.</summary>
public sealed class DataFieldShape(string name, Type fieldType, bool isRequired, Action<DataAsset, JsonElement> read)
{
    public string Name { get; } = name;
    public Type FieldType { get; } = fieldType;
    public bool IsRequired { get; } = isRequired;
    public Action<DataAsset, JsonElement> Read { get; } = read;
}
