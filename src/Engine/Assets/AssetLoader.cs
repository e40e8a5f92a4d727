using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Assets;

/// <summary>One loaded asset shared by every handle of its key, counted.</summary>
internal sealed class AssetCacheEntry
{
    public AssetCacheEntry(string key, Type family) { Key = key; Family = family; }
    public readonly string Key;
    public readonly Type Family;
    public object? Asset;
    public IAssetSource? Source;
    public int RefCount;
    public readonly List<AssetCacheEntry> Dependencies = new();
}

/// <summary>What an importer may use while it builds one asset: the file, and loads of the assets it refers to.</summary>
public sealed class AssetImportContext
{
    private readonly AssetLoader _loader;
    internal readonly AssetCacheEntry Entry;

    internal AssetImportContext(AssetLoader loader, AssetCacheEntry entry, string contentRoot)
    {
        _loader = loader;
        Entry = entry;
        ContentRoot = contentRoot;
    }

    public string Key => Entry.Key;
    public string ContentRoot { get; }
    public string FilePath { get; set; } = "";
    public string RelativePath => FilePath.Length == 0 ? Key : Path.GetRelativePath(ContentRoot, FilePath).Replace('\\', '/');

    /// <summary>Loads another asset now; it stays loaded as long as the asset being built does.</summary>
    public DataAsset LoadDependency(string key, Type type)
    {
        var dep = _loader.Acquire(key, type);
        Entry.Dependencies.Add(dep);
        return (DataAsset)dep.Asset!;
    }
}

/// <summary>
/// Loads assets by reference, key or label from the sources (test scripts first, then code-registered
/// objects and templates, then the content folder). Every load is asynchronous and completes on a later
/// frame on the main thread (through <see cref="World.Post"/>); loaded assets are shared per key and
/// counted, and freed when their last handle is released. One loader per world.
/// </summary>
public sealed class AssetLoader : IWorldSystem
{
    private readonly World _world;
    private readonly Dictionary<(string, Type), AssetCacheEntry> _cache = new();
    private readonly List<IAssetSource> _sources = new();
    private readonly HashSet<(string, Type)> _inProgress = new();

    public AssetLoader(World world)
    {
        _world = world;
        Registered = new RegisteredAssetSource();
        Content = new ContentFolderSource(() => ContentRootOverride ?? _world.App.ContentPath);
        _sources.Add(Registered);
        _sources.Add(Content);
    }

    /// <summary>The loader of the current world, created on first use.</summary>
    public static AssetLoader Current
    {
        get
        {
            var world = World.Require();
            var loader = world.GetSystem<AssetLoader>();
            if (loader == null)
            {
                loader = new AssetLoader(world);
                world.AddSystem(loader);
            }
            return loader;
        }
    }

    public RegisteredAssetSource Registered { get; }
    public ContentFolderSource Content { get; }
    /// <summary>Reads content from another folder than <see cref="Application.ContentPath"/> (fixtures).</summary>
    public string? ContentRootOverride { get; set; }
    public string ContentRoot => Content.Root;

    /// <summary>Puts a source in front of the others (a <see cref="ScriptedAssetSource"/> in tests).</summary>
    public void AddSource(IAssetSource source) => _sources.Insert(0, source);

    public void RegisterTemplate(string key, Func<GameObject> factory, params string[] labels) => Registered.RegisterTemplate(key, factory, labels);

    public void RegisterAsset(string key, object asset, params string[] labels) => Registered.RegisterAsset(key, asset, labels);

    public AssetHandle<T> LoadAssetAsync<T>(AssetReference? reference) => LoadAssetAsync<T>(reference?.RuntimeKey ?? "");

    public AssetHandle<T> LoadAssetAsync<T>(string key)
    {
        var op = new AssetOperation(this, AssetKeys.Normalize(key), typeof(T));
        op.FramesLeft = DelayOf(op.Key);
        _world.Post(() => Advance(op));
        return new AssetHandle<T>(op);
    }

    /// <summary>Lists the assets that carry a label; the list handle must be released like any other.</summary>
    public AssetHandle<IList<AssetLocation>> LoadResourceLocationsAsync(string label)
    {
        var op = new AssetOperation(this, "label:" + label, typeof(IList<AssetLocation>));
        _world.Post(() =>
        {
            if (op.Released) return;
            var keys = new List<string>();
            foreach (var source in _sources)
                foreach (var k in source.KeysWithLabel(label))
                    if (!keys.Contains(k)) keys.Add(k);
            var list = new List<AssetLocation>(keys.Count);
            foreach (var k in keys) list.Add(new AssetLocation(k));
            op.Finish(AsyncOperationStatus.Succeeded, list, null);
        });
        return new AssetHandle<IList<AssetLocation>>(op);
    }

    public AssetHandle<IList<AssetLocation>> LoadResourceLocationsAsync(AssetLabelReference label) => LoadResourceLocationsAsync(label.LabelString);

    /// <summary>
    /// Loads at once, for what an editor would have set directly on a scene's objects (builders).
    /// Returns a completed handle (failed with the reason on error) that must be released like any other.
    /// </summary>
    public AssetHandle<T> LoadNow<T>(string key)
    {
        var op = new AssetOperation(this, AssetKeys.Normalize(key), typeof(T));
        Complete(op);
        return new AssetHandle<T>(op);
    }

    public void Release<T>(AssetHandle<T> handle)
    {
        if (handle.Operation != null) Release(handle.Operation);
    }

    internal void Release(AssetOperation op)
    {
        if (op.Released) return;
        op.Released = true;
        if (op.Entry != null)
        {
            var entry = op.Entry;
            op.Entry = null;
            Drop(entry);
        }
    }

    public int GetReferenceCount(string key)
    {
        key = AssetKeys.Normalize(key);
        int n = 0;
        foreach (var ((k, _), e) in _cache) if (k == key) n += e.RefCount;
        return n;
    }

    public bool IsLoaded(string key) => GetReferenceCount(key) > 0;

    public int LoadedCount => _cache.Count;

    private int DelayOf(string key)
    {
        foreach (var s in _sources)
        {
            int d = s.DelayFrames(key);
            if (d > 0) return d;
        }
        return 0;
    }

    private void Advance(AssetOperation op)
    {
        if (op.Released) return;
        if (op.FramesLeft > 0)
        {
            op.FramesLeft--;
            _world.Post(() => Advance(op));
            return;
        }
        Complete(op);
    }

    private void Complete(AssetOperation op)
    {
        try
        {
            var entry = Acquire(op.Key, op.Type);
            if (!op.Type.IsInstanceOfType(entry.Asset))
            {
                Drop(entry);
                throw new AssetLoadException($"Asset '{op.Key}' is a {entry.Asset?.GetType().Name}, not a {op.Type.Name}.");
            }
            op.Entry = entry;
            op.Finish(AsyncOperationStatus.Succeeded, entry.Asset, null);
        }
        catch (Exception e)
        {
            Log.Error("AssetLoader: Failed to load '" + op.Key + "': " + e.Message);
            op.Finish(AsyncOperationStatus.Failed, null, e);
        }
    }

    private static Type FamilyOf(Type type)
    {
        if (typeof(DataAsset).IsAssignableFrom(type)) return typeof(DataAsset);
        if (type == typeof(object)) return typeof(object);
        return type;
    }

    /// <summary>Finds or builds the asset and counts one more reference; throws <see cref="AssetLoadException"/>.</summary>
    internal AssetCacheEntry Acquire(string key, Type type)
    {
        key = AssetKeys.Normalize(key);
        if (key.Length == 0) throw new AssetLoadException("Empty asset key.");
        var family = FamilyOf(type);
        // Definition classes register their importers in static constructors.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(t.TypeHandle);
        if (_cache.TryGetValue((key, family), out var entry))
        {
            entry.RefCount++;
            return entry;
        }
        if (!_inProgress.Add((key, family))) throw new AssetLoadException($"Asset '{key}' refers to itself through its references.");
        try
        {
            IAssetSource? source = null;
            foreach (var s in _sources)
                if (s.Contains(key)) { source = s; break; }
            if (source == null) throw new AssetLoadException($"No asset with key '{key}' (content folder '{ContentRoot}').");
            entry = new AssetCacheEntry(key, family) { Source = source };
            var context = new AssetImportContext(this, entry, ContentRoot);
            try
            {
                entry.Asset = source.Load(key, family == typeof(object) ? type : (family == typeof(DataAsset) ? type : family), context);
            }
            catch
            {
                foreach (var d in entry.Dependencies) Drop(d);
                throw;
            }
            entry.RefCount = 1;
            _cache[(key, family)] = entry;
            return entry;
        }
        finally { _inProgress.Remove((key, family)); }
    }

    private void Drop(AssetCacheEntry entry)
    {
        if (--entry.RefCount > 0) return;
        _cache.Remove((entry.Key, entry.Family));
        try { entry.Source?.Unloaded(entry.Key, entry.Asset!); }
        catch (Exception e) { Log.Exception(e); }
        foreach (var d in entry.Dependencies) Drop(d);
        entry.Dependencies.Clear();
        entry.Asset = null;
    }
}
