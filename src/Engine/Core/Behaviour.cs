using System.Collections.Concurrent;
using System.Reflection;

namespace HorizonMiner.Engine.Core;

/// <summary>
/// A component with lifecycle hooks and routines.
/// Lifecycle: Awake once, when the object is first active in the hierarchy (deferred while it is
/// created inactive or while a scene or copy is being built); OnEnable/OnDisable on every real change
/// of active-and-enabled; Start once before the first FixedUpdate/Update; Update, LateUpdate each frame
/// and FixedUpdate each fixed step while active and enabled; OnDestroy when destroyed after Awake.
/// Routines stop when the behaviour is disabled or destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private readonly List<Routine> _routines = new(0);

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledState;   // OnEnable has run and OnDisable has not since
    internal bool InStartQueue;
    internal bool PendingWake;
    internal HookMask Hooks;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.Require().RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => EnabledState;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void InvokeAwake() { Awoken = true; Awake(); }
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();

    /// <summary>Runs the routine up to its first yield now, then once per frame.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var world = World.Require();
        var r = new Routine(world, this, routine);
        if (!EnabledState || Destroyed)
        {
            Log.Warning($"Routine could not be started on {this} because it is inactive or disabled.");
            r.Stop();
            return r;
        }
        _routines.Add(r);
        world.AddRoutine(r);
        r.Advance();
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        while (_routines.Count > 0) _routines[^1].Stop();
    }

    internal void ForgetRoutine(Routine r) => _routines.Remove(r);

    [Flags]
    internal enum HookMask { None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4 }

    private static readonly ConcurrentDictionary<Type, HookMask> HookCache = new();

    internal static HookMask HooksOf(Type t) => HookCache.GetOrAdd(t, static type =>
    {
        var mask = HookMask.None;
        if (Overrides(type, nameof(Update))) mask |= HookMask.Update;
        if (Overrides(type, nameof(FixedUpdate))) mask |= HookMask.FixedUpdate;
        if (Overrides(type, nameof(LateUpdate))) mask |= HookMask.LateUpdate;
        return mask;
    });

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
