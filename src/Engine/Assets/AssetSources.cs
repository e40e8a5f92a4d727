using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Assets;

/// <summary>Something the loader can take assets from: the content folder, code-registered templates, test scripts.</summary>
public interface IAssetSource
{
    bool Contains(string key);

    /// <summary>Builds the asset for <paramref name="key"/> as <paramref name="type"/>; throws <see cref="AssetLoadException"/> on failure.</summary>
    object Load(string key, Type type, AssetImportContext context);

    IEnumerable<string> KeysWithLabel(string label);

    /// <summary>Extra frames before a load of this key completes (test scripts).</summary>
    int DelayFrames(string key) => 0;

    /// <summary>Called when the last reference to an asset this source built has been released.</summary>
    void Unloaded(string key, object asset) { }
}

public sealed class AssetLoadException : Exception
{
    public AssetLoadException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>Process-wide template factories; every loader consults them after its own registrations.</summary>
public static class AssetCatalog
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, (Func<GameObject> Factory, string[] Labels)> Templates = new(StringComparer.Ordinal);

    /// <summary>Registers a template built on first load with <see cref="GameObject.CreateTemplate(string)"/>.</summary>
    public static void RegisterTemplate(string key, Func<GameObject> factory, params string[] labels)
    {
        lock (Gate) Templates[AssetKeys.Normalize(key)] = (factory, labels);
    }

    internal static bool TryGet(string key, out Func<GameObject> factory)
    {
        lock (Gate)
        {
            if (Templates.TryGetValue(key, out var t)) { factory = t.Factory; return true; }
        }
        factory = null!;
        return false;
    }

    internal static List<string> KeysWithLabel(string label)
    {
        var keys = new List<string>();
        lock (Gate)
        {
            foreach (var (key, t) in Templates)
                if (Array.IndexOf(t.Labels, label) >= 0) keys.Add(key);
        }
        return keys;
    }

    public static void ResetForTests()
    {
        lock (Gate) Templates.Clear();
    }
}

/// <summary>Objects and template factories registered in code on one loader, plus the process-wide catalogue.</summary>
public sealed class RegisteredAssetSource : IAssetSource
{
    private readonly Dictionary<string, (Func<object> Factory, bool Owned, string[] Labels)> _entries = new(StringComparer.Ordinal);

    public void RegisterTemplate(string key, Func<GameObject> factory, params string[] labels) =>
        _entries[AssetKeys.Normalize(key)] = (factory, true, labels);

    /// <summary>An object kept as it is (never destroyed by the loader).</summary>
    public void RegisterAsset(string key, object asset, params string[] labels) =>
        _entries[AssetKeys.Normalize(key)] = (() => asset, false, labels);

    public bool Contains(string key) => _entries.ContainsKey(key) || AssetCatalog.TryGet(key, out _);

    public object Load(string key, Type type, AssetImportContext context)
    {
        if (_entries.TryGetValue(key, out var e)) return e.Factory() ?? throw new AssetLoadException($"Registered asset '{key}' produced nothing.");
        if (AssetCatalog.TryGet(key, out var f)) return f() ?? throw new AssetLoadException($"Template '{key}' produced nothing.");
        throw new AssetLoadException($"No registered asset '{key}'.");
    }

    public IEnumerable<string> KeysWithLabel(string label)
    {
        foreach (var (key, e) in _entries)
            if (Array.IndexOf(e.Labels, label) >= 0) yield return key;
        foreach (var key in AssetCatalog.KeysWithLabel(label))
            if (!_entries.ContainsKey(key)) yield return key;
    }

    public void Unloaded(string key, object asset)
    {
        bool owned = !_entries.TryGetValue(key, out var e) || e.Owned;
        if (owned && asset is GameObject go && go.IsAlive()) GameObject.DestroyImmediate(go);
    }
}

/// <summary>
/// Test loader: assets given in code, with scripted delays (in frames) and failures per key.
/// Added in front of the other sources, so it can also make a content file fail or lag.
/// </summary>
public sealed class ScriptedAssetSource : IAssetSource
{
    private readonly Dictionary<string, Func<object>> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string[]> _labels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _delays = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _failures = new(StringComparer.Ordinal);

    public ScriptedAssetSource Add(string key, object asset, params string[] labels) => Add(key, () => asset, labels);

    public ScriptedAssetSource Add(string key, Func<object> factory, params string[] labels)
    {
        key = AssetKeys.Normalize(key);
        _assets[key] = factory;
        _labels[key] = labels;
        return this;
    }

    public ScriptedAssetSource Delay(string key, int frames)
    {
        _delays[AssetKeys.Normalize(key)] = Math.Max(0, frames);
        return this;
    }

    public ScriptedAssetSource Fail(string key, string message = "scripted failure")
    {
        _failures[AssetKeys.Normalize(key)] = message;
        return this;
    }

    public void ClearFailure(string key) => _failures.Remove(AssetKeys.Normalize(key));

    public List<string> UnloadedKeys { get; } = new();
    public int LoadCount { get; private set; }

    public bool Contains(string key) => _assets.ContainsKey(key) || _failures.ContainsKey(key);

    public object Load(string key, Type type, AssetImportContext context)
    {
        LoadCount++;
        if (_failures.TryGetValue(key, out var message)) throw new AssetLoadException($"'{key}': {message}");
        return _assets[key]();
    }

    public IEnumerable<string> KeysWithLabel(string label)
    {
        foreach (var (key, labels) in _labels)
            if (Array.IndexOf(labels, label) >= 0) yield return key;
    }

    public int DelayFrames(string key) => _delays.TryGetValue(key, out var d) ? d : 0;

    public void Unloaded(string key, object asset) => UnloadedKeys.Add(key);
}

/// <summary>Keys are content-relative paths with forward slashes, without extension.</summary>
public static class AssetKeys
{
    public static string Normalize(string? key)
    {
        if (string.IsNullOrWhiteSpace(key)) return "";
        var k = key.Trim().Replace('\\', '/');
        while (k.StartsWith("./", StringComparison.Ordinal)) k = k[2..];
        return k.TrimStart('/');
    }

    /// <summary>False for keys that would leave the content folder (rooted, "..", drive letters).</summary>
    public static bool IsSafePath(string key)
    {
        if (key.Length == 0 || key.Contains(':') || key.StartsWith('/')) return false;
        foreach (var part in key.Split('/'))
            if (part == ".." || part.Length == 0) return false;
        return true;
    }
}
