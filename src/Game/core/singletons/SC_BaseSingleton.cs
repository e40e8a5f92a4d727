namespace HorizonMiner.Game;

/// <summary>
/// Base of the manager singletons, and the one rule for reaching a manager:
/// <list type="bullet">
/// <item><see cref="Instance"/> is for start-up only: the state machine's load steps, the bootstrap, a manager's
/// own start-up load and a test scene's load, where a manager must exist. It finds the one active instance in
/// the loaded scenes, or makes one on a new object kept across loads. From the destruction of an instance
/// until an instance of the same type is enabled again it returns null with a warning, so nothing
/// recreates a manager while its scene is closing.</item>
/// <item><see cref="Existing"/> is for everything else: gameplay, screens and their handlers, view models,
/// teardown (OnDisable, OnDestroy, release hooks) and anywhere a missing manager is legal. It never creates
/// and never warns: without a loaded instance it returns null, so a missing manager shows up as null
/// instead of an empty stand-in that lives for the rest of the process.</item>
/// </list>
/// Objects that are not singletons (the run and front-end managers, screens) are not reached through this
/// base: the state machine keeps them as their scenes open, and the seams (<c>SC_AppSeams</c>,
/// <c>SC_RunSeams</c>) name what other parts may ask of them. Managers that override OnEnable or OnDestroy
/// call the base.
/// </summary>
public abstract class SC_BaseSingleton<T> : Behaviour where T : SC_BaseSingleton<T>
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    static SC_BaseSingleton()
    {
        SC_SingletonRegistry.RegisterReset(ResetForTests);
    }

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }

            lock (_lock)
            {
                if (!_instance.IsAlive())
                {
                    _instance = Objects.FindObjectOfType<T>();
                    if (Objects.FindObjectsOfType<T>().Count > 1)
                    {
                        Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    }
                    else if (_instance == null)
                    {
                        var singleton = new GameObject();
                        _instance = (T)singleton.AddComponent(typeof(T));
                        singleton.Name = "(singleton) " + typeof(T).Name;
                        GameObject.KeepAcrossLoads(singleton);
                        Log.Info("[Singleton] An instance of " + typeof(T).Name + " is needed in the scene, so '" + singleton.Name + "' was created with KeepAcrossLoads.");
                    }
                }
                return _instance;
            }
        }
    }

    /// <summary>
    /// The loaded instance, or null: never creates one and never warns. Null as well from the destruction
    /// of an instance until one is enabled again, and when no world runs (plain tests). An instance on an
    /// inactive object is returned but not remembered, so <see cref="Instance"/> still looks for an active one.
    /// </summary>
    public static T? Existing
    {
        get
        {
            if (applicationIsQuitting) return null;
            lock (_lock)
            {
                if (_instance.IsAlive()) return _instance;
                var world = World.Current;
                if (world == null) return null;
                var found = world.FindObjectOfType<T>();
                if (found.IsAlive()) return _instance = found;
                found = world.FindObjectOfType<T>(includeInactive: true);
                return found.IsAlive() ? found : null;
            }
        }
    }

    /// <summary>True once an instance of this type has been destroyed and none enabled since.</summary>
    public static bool IsQuitting => applicationIsQuitting;

    protected override void OnDestroy()
    {
        applicationIsQuitting = true;
    }

    protected override void OnEnable()
    {
        applicationIsQuitting = false;
    }

    /// <summary>Forgets the cached instance and the destroyed flag (between tests).</summary>
    public static void ResetForTests()
    {
        lock (_lock)
        {
            _instance = null;
            applicationIsQuitting = false;
        }
    }
}

/// <summary>Resets every singleton type's statics at once (test fixtures).</summary>
public static class SC_SingletonRegistry
{
    private static readonly List<Action> Resets = new();
    private static readonly object Gate = new();

    internal static void RegisterReset(Action reset)
    {
        lock (Gate) Resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] resets;
        lock (Gate) resets = Resets.ToArray();
        foreach (var r in resets) r();
    }
}
