using System.Text.Json;

namespace HorizonMiner.Engine.Assets;

/// <summary>Turns a content file into an asset of a requested type.</summary>
public interface IAssetImporter
{
    /// <summary>True when this importer makes <paramref name="type"/> (or a subtype) from files with the extension (".json").</summary>
    bool CanImport(string extension, Type type);

    object Import(string key, string path, Type type, AssetImportContext context);
}

/// <summary>
/// Assets stored as files under the content folder; the key is the path relative to it, with or without
/// the extension. Labels come from an optional "labels.json" at the root: { "label": ["key", ...] }.
/// </summary>
public sealed class ContentFolderSource : IAssetSource
{
    private static readonly List<IAssetImporter> GlobalImporters = new();
    private static readonly object Gate = new();
    private readonly Func<string> _root;
    private Dictionary<string, string[]>? _labels;

    static ContentFolderSource()
    {
        GlobalImporters.Add(new DataAssetImporter());
        GlobalImporters.Add(new VoxelModelImporter());
        GlobalImporters.Add(new PngImporter());
        GlobalImporters.Add(new TextAssetImporter());
    }

    public ContentFolderSource(Func<string> root) { _root = root; }

    public string Root => _root();

    /// <summary>Adds an importer that is tried before the built-in ones.</summary>
    public static void RegisterImporter(IAssetImporter importer)
    {
        lock (Gate)
        {
            foreach (var existing in GlobalImporters)
                if (existing.GetType() == importer.GetType()) return;
            GlobalImporters.Insert(0, importer);
        }
    }

    public bool Contains(string key) => FindFiles(key).Count > 0;

    /// <summary>The files a key may mean: the exact file, else every file named key.* in its folder.</summary>
    public List<string> FindFiles(string key)
    {
        var found = new List<string>();
        if (!AssetKeys.IsSafePath(key)) return found;
        var root = Root;
        var exact = Path.Combine(root, key);
        if (File.Exists(exact)) { found.Add(exact); return found; }
        var dir = Path.GetDirectoryName(exact);
        var name = Path.GetFileName(exact);
        if (dir == null || !Directory.Exists(dir)) return found;
        foreach (var f in Directory.EnumerateFiles(dir, name + ".*"))
            if (string.Equals(Path.GetFileNameWithoutExtension(f), name, StringComparison.Ordinal)) found.Add(f);
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    public object Load(string key, Type type, AssetImportContext context)
    {
        var files = FindFiles(key);
        if (files.Count == 0) throw new AssetLoadException($"Content file for key '{key}' not found under '{Root}'.");
        IAssetImporter[] importers;
        lock (Gate) importers = GlobalImporters.ToArray();
        foreach (var file in files)
        {
            var ext = Path.GetExtension(file).ToLowerInvariant();
            foreach (var importer in importers)
            {
                if (!importer.CanImport(ext, type)) continue;
                context.FilePath = file;
                return importer.Import(key, file, type, context);
            }
        }
        throw new AssetLoadException($"Content file '{Rel(files[0])}' (key '{key}') cannot be read as {type.Name}.");
    }

    public IEnumerable<string> KeysWithLabel(string label)
    {
        _labels ??= ReadLabels();
        return _labels.TryGetValue(label, out var keys) ? keys : Array.Empty<string>();
    }

    private Dictionary<string, string[]> ReadLabels()
    {
        var path = Path.Combine(Root, "labels.json");
        if (!File.Exists(path)) return new();
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string[]>>(File.ReadAllText(path)) ?? new();
        }
        catch (Exception e)
        {
            Core.Log.Error($"ContentFolderSource: labels.json is malformed: {e.Message}");
            return new();
        }
    }

    internal string Rel(string path) => Path.GetRelativePath(Root, path).Replace('\\', '/');
}

public sealed class TextAssetImporter : IAssetImporter
{
    public bool CanImport(string extension, Type type) => type == typeof(TextAsset) || type == typeof(string) || type == typeof(byte[]);

    public object Import(string key, string path, Type type, AssetImportContext context)
    {
        var bytes = File.ReadAllBytes(path);
        if (type == typeof(byte[])) return bytes;
        var asset = new TextAsset(Path.GetFileNameWithoutExtension(path), bytes);
        return type == typeof(string) ? asset.Text : asset;
    }
}

public sealed class VoxelModelImporter : IAssetImporter
{
    public bool CanImport(string extension, Type type) => extension == ".vox" && type == typeof(VoxelModel);

    public object Import(string key, string path, Type type, AssetImportContext context)
    {
        var text = File.ReadAllText(path);
        try { return VoxelText.Parse(text, Path.GetFileNameWithoutExtension(path)).ToModel(); }
        catch (FormatException e) { throw new AssetLoadException($"Content file '{context.RelativePath}' (key '{key}'): {e.Message}", e); }
    }
}

/// <summary>
/// PNG files as interface textures and whole-picture sprites (also what an untyped texture request gets
/// until a renderer registers its own texture importer in front).
/// </summary>
public sealed class PngImporter : IAssetImporter
{
    public bool CanImport(string extension, Type type) =>
        extension == ".png" && (type == typeof(UI.Texture2D) || type == typeof(UI.Sprite) || type == typeof(object));

    public object Import(string key, string path, Type type, AssetImportContext context)
    {
        var texture = UI.Texture2D.FromFile(path)
            ?? throw new AssetLoadException($"Content file '{context.RelativePath}' (key '{key}') is not a readable PNG.");
        return type == typeof(UI.Sprite) ? new UI.Sprite(texture, name: Path.GetFileNameWithoutExtension(path)) : texture;
    }
}
