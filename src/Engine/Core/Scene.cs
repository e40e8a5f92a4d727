/*
 * Keeps the loaded scenes and fills them by running registered builder callbacks. A load lists the
 * new scene, runs its builder inside a world construction bracket so its behaviours wake together
 * afterwards, then raises SceneLoaded. The async forms queue the same work through World.Post.
 * While a builder runs, the top of the building stack decides which scene a new root joins;
 * otherwise it is the active scene. A root's RootScene and the Roots list holding it must change
 * together, as AddRoot, RemoveRoot and KeepAcrossLoads do.
 */
namespace HorizonMiner.Engine.Core;

/// <summary>A loaded set of root objects, in authored order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new();

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public bool IsPersistent { get; }
    public int RootCount => Roots.Count;

    public IReadOnlyList<GameObject> RootObjects => Roots;

    public GameObject[] GetRootGameObjects() => Roots.ToArray();

    public override string ToString() => Name;
}

/// <summary>
/// Scenes by name, built by registered builders and loaded additively. A load or unload completes on a
/// later frame. The persistent pseudo-scene holds objects kept across loads.
/// </summary>
public sealed class SceneSystem
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly World _world;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly Stack<Scene> _building = new();
    private Scene? _active;

    internal SceneSystem(World world)
    {
        _world = world;
        Persistent = new Scene(PersistentSceneName, persistent: true) { IsLoaded = true };
        Default = new Scene("Untitled") { IsLoaded = true };
        _loaded.Add(Default);
    }

    public Scene Persistent { get; }
    /// <summary>Where objects go when no scene has been loaded yet (tests, tools).</summary>
    public Scene Default { get; }
    public IReadOnlyList<Scene> Loaded => _loaded;

    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public Scene ActiveScene
    {
        // A stored scene counts only while IsLoaded is true. One chosen during its own build is
        // passed over until the build ends, and an unloaded one falls back to the oldest loaded
        // scene.
        get => _active != null && _active.IsLoaded ? _active : (_loaded.Count > 0 ? _loaded[0] : Default);
        set => _active = value;
    }

    /// <summary>
    /// A builder may load another scene, so the innermost build wins and the outer one resumes
    /// after the pop.
    /// </summary>
    internal Scene SceneForNewRoot => _building.Count > 0 ? _building.Peek() : ActiveScene;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool CanLoad(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> RegisteredNames => _builders.Keys;

    public Scene? GetLoaded(string name)
    {
        // Loading a name twice lists two scenes; the search returns the older one. A scene still
        // being built is found too.
        for (int i = 0; i < _loaded.Count; i++)
            if (_loaded[i].Name == name) return _loaded[i];
        return null;
    }

    /// <summary>Starts an additive load; the scene is built and woken on the next frame.</summary>
    public AsyncOperation<Scene> LoadAsync(string name)
    {
        var op = new AsyncOperation<Scene>();
        if (!_builders.TryGetValue(name, out var builder))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered.");
            _world.Post(() => op.Complete(null));
            return op;
        }
        op.Progress = 0.1f;
        // The builder was looked up at call time, so registering another under this name does not
        // change a load already queued.
        _world.Post(() => op.Complete(LoadNow(name, builder)));
        return op;
    }

    /// <summary>Builds a scene at once (the host's first scene, tests).</summary>
    public Scene Load(string name)
    {
        if (!_builders.TryGetValue(name, out var builder)) throw new InvalidOperationException($"Scene '{name}' is not registered.");
        return LoadNow(name, builder);
    }

    private Scene LoadNow(string name, Action<Scene> builder)
    {
        var scene = new Scene(name);
        _loaded.Add(scene);
        // A count of 2 means just Default and this scene. It takes over as active only if nothing
        // was put in Default; otherwise Default stays active.
        if (_loaded.Count == 2 && _loaded[0] == Default && Default.Roots.Count == 0) _active = scene;
        _building.Push(scene);
        _world.BeginConstruction();
        try
        {
            builder(scene);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Building scene '{name}' failed");
        }
        finally
        {
            // Runs after a failed build too, so whatever was built stays as a loaded scene. The
            // pop and IsLoaded come before EndConstruction because that call runs Awake hooks,
            // which should see a finished scene.
            _building.Pop();
            scene.IsLoaded = true;
            _world.EndConstruction();
        }
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    public AsyncOperation UnloadAsync(string name)
    {
        var scene = GetLoaded(name);
        var op = new AsyncOperation();
        if (scene == null)
        {
            Log.Warning($"Scene '{name}' is not loaded and cannot be unloaded.");
            _world.Post(op.Complete);
            return op;
        }
        // The scene is resolved now but unloaded at dispatch. If something unloads it in between,
        // Unload returns at once and the operation still completes.
        _world.Post(() => { Unload(scene); op.Complete(); });
        return op;
    }

    public void Unload(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsPersistent) return;
        // Destroying a root takes it out of Roots, so the loop needs a copy.
        var roots = scene.Roots.ToArray();
        foreach (var r in roots) _world.DestroyImmediate(r);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (_active == scene) _active = null;
        SceneUnloaded?.Invoke(scene);
    }

    public void KeepAcrossLoads(GameObject obj)
    {
        // Only roots belong to a scene, so passing a child moves its whole tree.
        var root = obj.Transform.Root.GameObject;
        if (root.RootScene == null || root.RootScene == Persistent) return;
        root.RootScene.Roots.Remove(root);
        root.RootScene = Persistent;
        Persistent.Roots.Add(root);
    }

    internal void AddRoot(GameObject obj, Scene scene)
    {
        obj.RootScene = scene;
        scene.Roots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj)
    {
        obj.RootScene?.Roots.Remove(obj);
        obj.RootScene = null;
    }

    internal void Reset()
    {
        _loaded.Clear();
        _loaded.Add(Default);
        _active = null;
    }
}
