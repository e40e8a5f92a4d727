/*
 * Runs the frame loop and the life cycle of objects and behaviours. An added behaviour goes into
 * its hook lists and is woken at once, or when the outermost construction scope ends;
 * UpdateEnabledState then decides on OnEnable, OnDisable and the start queue. Step drains that
 * queue before fixed steps and Update, and carries out deferred destroys before rendering.
 * Destroyed entries stay flagged in the object and update lists until ProcessDestroys compacts
 * them, so index loops hold. Only the posted callbacks are guarded by a lock; the rest belongs on
 * the thread that steps the world.
 */
namespace HorizonMiner.Engine.Core;

/// <summary>
/// Everything that lives in one running game: objects, scenes, time, routines and the frame loop.
/// Frame order: time → input (systems' frame start) → posted callbacks → fixed steps (FixedUpdate then
/// physics, each step) → Update → routines → LateUpdate → end-of-frame routines → deferred destroys → render.
/// One world is current per thread; the host makes it current.
/// </summary>
public sealed class World
{
    /// <summary>
    /// Each thread has its own value, so a thread that never called MakeCurrent has no world and
    /// Require throws there.
    /// </summary>
    [ThreadStatic] private static World? _current;

    public static World? Current => _current;

    public static World Require() => _current ?? throw new InvalidOperationException("No world is running on this thread.");

    public TimeState Time { get; } = new();
    public ApplicationState App { get; } = new();
    public SceneSystem Scenes { get; }

    private readonly List<GameObject> _objects = new(256);
    private readonly List<Behaviour> _update = new(256);
    private readonly List<Behaviour> _fixedUpdate = new(64);
    private readonly List<Behaviour> _lateUpdate = new(64);
    /// <summary>
    /// Enabled behaviours whose Start has not run. InStartQueue keeps one from being queued twice,
    /// and stale entries are dropped when the queue is drained.
    /// </summary>
    private readonly List<Behaviour> _startQueue = new(64);
    private readonly List<Behaviour> _pendingWake = new(64);
    private readonly List<Routine> _routines = new(64);
    private readonly List<GameObject> _destroyQueue = new(16);
    private readonly List<Component> _componentDestroyQueue = new(8);
    private readonly List<IWorldSystem> _systems = new();
    /// <summary>
    /// Replaced as a whole when a system is added, so a loop already running keeps its old array.
    /// </summary>
    private IWorldSystem[] _systemArray = Array.Empty<IWorldSystem>();
    private readonly object _postLock = new();
    /// <summary>
    /// Post fills this list while Dispatch runs the other. Swapping them lets callbacks run outside
    /// the lock.
    /// </summary>
    private List<Action> _posted = new();
    private List<Action> _dispatching = new();
    /// <summary>
    /// Number of open construction scopes; behaviours wake when it returns to zero.
    /// </summary>
    private int _constructionDepth;
    private int _nextInstanceId = 1;
    private bool _needsCompaction;
    /// <summary>
    /// Scaled time not yet used up by fixed steps, carried from frame to frame.
    /// </summary>
    private double _fixedAccumulator;

    public World()
    {
        Scenes = new SceneSystem(this);
    }

    /// <summary>Makes this world the current one on the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    public static void ClearCurrent() => _current = null;

    public int ObjectCount => _objects.Count;
    public int RoutineCount => _routines.Count;
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    // ---- systems -------------------------------------------------------------

    public void AddSystem(IWorldSystem system)
    {
        // Stable by order; hooks iterate a snapshot, so a system added inside a hook (created on first
        // use) neither runs another system twice nor skips one that frame.
        int at = _systems.Count;
        while (at > 0 && _systems[at - 1].Order > system.Order) at--;
        // With orders 0, 10, 10, 20, a new system of order 10 goes in at index 3, after its
        // equals.
        _systems.Insert(at, system);
        _systemArray = _systems.ToArray();
    }

    public T? GetSystem<T>() where T : class
    {
        // The list is sorted, so when several systems match, the one with the lowest order is
        // returned. T may be an interface or base class.
        for (int i = 0; i < _systems.Count; i++) if (_systems[i] is T t) return t;
        return null;
    }

    // ---- main-thread dispatcher ------------------------------------------------

    /// <summary>Runs the action on the main thread at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action action)
    {
        lock (_postLock) _posted.Add(action);
    }

    private void Dispatch()
    {
        // A callback that posts again writes to the other list, so its action waits for the next
        // frame and cannot keep this loop going.
        lock (_postLock) (_posted, _dispatching) = (_dispatching, _posted);
        for (int i = 0; i < _dispatching.Count; i++)
        {
            try { _dispatching[i](); }
            catch (Exception ex) { Log.Exception(ex, "Posted callback failed"); }
        }
        // Must be empty before the next swap, or these callbacks would run again.
        _dispatching.Clear();
    }

    // ---- frame ---------------------------------------------------------------

    /// <summary>Runs one frame with the given real-time delta in seconds.</summary>
    public void Step(float unscaledDelta)
    {
        MakeCurrent();
        var t = Time;
        if (unscaledDelta < 0) unscaledDelta = 0;
        t.FrameCount++;
        t.UnscaledDeltaTime = unscaledDelta;
        t.UnscaledTimeSinceStart += unscaledDelta;
        // The cap comes before the scale, and unscaled time is not capped. A one-second hitch at
        // scale 2 gives 1/3 * 2, about 0.67 s of game time, while UnscaledDeltaTime stays 1.
        float scaled = MathF.Min(unscaledDelta, t.MaximumDeltaTime) * t.TimeScale;
        t.DeltaTime = scaled;
        t.TimeSinceStart += scaled;

        foreach (var system in _systemArray) Guard(system, static s => s.OnFrameStart());
        Dispatch();
        // Behaviours of a scene loaded by a posted callback get Start here, ahead of this frame's
        // steps and updates.
        RunStarts();

        if (t.TimeScale > 0)
        {
            _fixedAccumulator += scaled;
            int steps = 0;
            // The small tolerance lets a step run when rounding leaves the sum just short. With a
            // step of 0.02, a 0.05 s frame runs two steps and carries 0.01 to the next frame.
            while (_fixedAccumulator >= t.FixedDeltaTime - 1e-7)
            {
                _fixedAccumulator -= t.FixedDeltaTime;
                // While this is set, Time.DeltaTime returns the fixed step, also for Start hooks
                // run here.
                t.InFixedStep = true;
                RunStarts();
                RunList(_fixedUpdate, Behaviour.HookMask.FixedUpdate);
                foreach (var system in _systemArray)
                {
                    try { system.OnFixedStep(t.FixedDeltaTime); }
                    catch (Exception ex) { Log.Exception(ex, "Fixed step failed"); }
                }
                t.FixedTime += t.FixedDeltaTime;
                t.InFixedStep = false;
                // Time beyond the limit is dropped so that slow steps cannot pile up ever more of
                // them. With the defaults a capped 1/3 s frame runs 8 steps, 0.16 s, and discards
                // the remaining 0.17 s or so.
                if (++steps >= MaxFixedStepsPerFrame) { _fixedAccumulator = 0; break; }
            }
        }

        foreach (var system in _systemArray) Guard(system, static s => s.OnPreUpdate());
        RunStarts();
        RunList(_update, Behaviour.HookMask.Update);
        foreach (var system in _systemArray) Guard(system, static s => s.OnPostUpdate());
        RunRoutines(endOfFrame: false);
        RunList(_lateUpdate, Behaviour.HookMask.LateUpdate);
        foreach (var system in _systemArray) Guard(system, static s => s.OnPostLateUpdate());
        RunRoutines(endOfFrame: true);
        ProcessDestroys();
        foreach (var system in _systemArray) Guard(system, static s => s.OnRender());
    }

    private static void Guard(IWorldSystem s, Action<IWorldSystem> hook)
    {
        try { hook(s); }
        catch (Exception ex) { Log.Exception(ex, s.GetType().Name + " failed"); }
    }

    private void RunStarts()
    {
        // A behaviour queued by a Start hook lands past n. RemoveRange leaves it in place for the
        // next drain.
        int n = _startQueue.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var b = _startQueue[i];
            b.InStartQueue = false;
            // One disabled before its Start is dropped here. With InStartQueue cleared, enabling
            // it again queues it again.
            if (b.Destroyed || b.Started || !b.EnabledState) continue;
            // Set before the call, so a Start that throws is not tried again.
            b.Started = true;
            try { b.InvokeStart(); }
            catch (Exception ex) { Log.Exception(ex, b + " Start failed"); }
        }
        _startQueue.RemoveRange(0, n);
    }

    private static void RunList(List<Behaviour> list, Behaviour.HookMask hook)
    {
        // Behaviours added during the pass are past n and wait for the next one. Nothing is
        // removed meanwhile, since compaction happens only in ProcessDestroys.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            // Destroying clears EnabledState, so destroyed entries are skipped here too. One
            // enabled in mid-frame waits until its Start has run.
            if (!b.EnabledState || !b.Started) continue;
            try
            {
                switch (hook)
                {
                    case Behaviour.HookMask.Update: b.InvokeUpdate(); break;
                    case Behaviour.HookMask.FixedUpdate: b.InvokeFixedUpdate(); break;
                    default: b.InvokeLateUpdate(); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex, b + " " + hook + " failed"); }
        }
    }

    private void RunRoutines(bool endOfFrame)
    {
        // Routines added during the pass wait for the next one, and finished ones are removed
        // after the loop so the indexes hold.
        int n = _routines.Count;
        bool anyDone = false;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsDone) { anyDone = true; continue; }
            bool ready;
            try { ready = r.IsReady(endOfFrame); }
            catch (Exception ex)
            {
                Log.Exception(ex, "Routine wait condition failed");
                // Stopped, because a condition that throws would otherwise be polled and logged
                // again in later passes.
                r.Stop();
                anyDone = true;
                continue;
            }
            if (ready) r.Advance();
            if (r.IsDone) anyDone = true;
        }
        if (anyDone) _routines.RemoveAll(static r => r.IsDone);
    }

    internal void AddRoutine(Routine r) => _routines.Add(r);

    /// <summary>A routine owned by no behaviour; it ends only by finishing or being stopped.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var r = new Routine(this, null, body);
        _routines.Add(r);
        // Runs the body at once up to its first wait, so the returned routine may already be done.
        // The next routine pass removes it then.
        r.Advance();
        return r;
    }

    public void StopRoutine(Routine? r) => r?.Stop();

    // ---- objects -------------------------------------------------------------

    internal int NextInstanceId() => _nextInstanceId++;

    internal void RegisterObject(GameObject go)
    {
        _objects.Add(go);
        // A template root joins no scene. Other new objects start as roots, so with no parent to
        // consult their own flag decides whether they are active.
        if (!go.IsTemplateRoot)
        {
            Scenes.AddRoot(go, Scenes.SceneForNewRoot);
            go.ActiveInHierarchyCached = go.ActiveSelf;
        }
    }

    internal void BeginConstruction() => _constructionDepth++;

    internal void EndConstruction()
    {
        // An inner scope only lowers the count, so objects of nested builds wake together with the
        // outermost one.
        if (--_constructionDepth > 0) return;
        // Count is read again each round because a hook may open and close a scope of its own.
        // That inner end wakes the rest and clears the list, which then ends this loop.
        for (int i = 0; i < _pendingWake.Count; i++)
        {
            var b = _pendingWake[i];
            // Cleared first, since UpdateEnabledState keeps a behaviour off while this flag is
            // set.
            b.PendingWake = false;
            TryWake(b);
        }
        _pendingWake.Clear();
    }

    /// <summary>Builds objects without waking them until the scope ends (like a scene being loaded).</summary>
    public ConstructionScope Construct() => new(this);

    public readonly struct ConstructionScope : IDisposable
    {
        private readonly World _world;
        internal ConstructionScope(World world) { _world = world; world.BeginConstruction(); }
        public void Dispose() => _world.EndConstruction();
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        // The mask is taken from the type and picks the lists, so a behaviour is called only for
        // the hooks in its mask.
        b.Hooks = Behaviour.HooksOf(b.GetType());
        if ((b.Hooks & Behaviour.HookMask.Update) != 0) _update.Add(b);
        if ((b.Hooks & Behaviour.HookMask.FixedUpdate) != 0) _fixedUpdate.Add(b);
        if ((b.Hooks & Behaviour.HookMask.LateUpdate) != 0) _lateUpdate.Add(b);
        if (_constructionDepth > 0)
        {
            // The flag also makes RefreshEnabled and Propagate leave the behaviour alone until the
            // scope ends.
            b.PendingWake = true;
            _pendingWake.Add(b);
        }
        else TryWake(b);
    }

    private void TryWake(Behaviour b)
    {
        // On an inactive object Awake waits until Propagate switches the object on. Enabled is not
        // checked here, so a disabled behaviour on an active object gets Awake but no OnEnable.
        if (b.Destroyed || !b.GameObject.ActiveInHierarchyCached) return;
        if (!b.Awoken)
        {
            try { b.InvokeAwake(); }
            catch (Exception ex) { Log.Exception(ex, b + " Awake failed"); }
        }
        UpdateEnabledState(b);
    }

    private void UpdateEnabledState(Behaviour b)
    {
        // Hooks fire only when this result differs from the stored state, so calling the method
        // again without a change does nothing.
        bool should = !b.Destroyed && b.Awoken && b.Enabled && !b.PendingWake && b.GameObject.ActiveInHierarchyCached;
        if (should == b.EnabledState) return;
        // Stored before the hooks run, so a hook that toggles the behaviour compares against the
        // new state.
        b.EnabledState = should;
        if (should)
        {
            // Start runs once in a behaviour's life. It is queued here and follows OnEnable at the
            // next drain; enabling again later does not repeat it.
            if (!b.Started && !b.InStartQueue)
            {
                b.InStartQueue = true;
                _startQueue.Add(b);
            }
            try { b.InvokeOnEnable(); }
            catch (Exception ex) { Log.Exception(ex, b + " OnEnable failed"); }
        }
        else
        {
            // Routines end on disable and are not resumed when the behaviour is enabled again.
            b.StopAllRoutines();
            try { b.InvokeOnDisable(); }
            catch (Exception ex) { Log.Exception(ex, b + " OnDisable failed"); }
        }
    }

    internal void RefreshEnabled(Behaviour b)
    {
        if (b.PendingWake || b.Destroyed) return;
        if (!b.Awoken) { TryWake(b); return; }
        UpdateEnabledState(b);
    }

    internal void RefreshActive(GameObject go)
    {
        var parent = go.Transform.Parent;
        // A root counts as having an active parent, except a template root, which stays inactive.
        bool parentActive = parent == null ? !go.IsTemplateRoot : parent.GameObject.ActiveInHierarchyCached;
        Propagate(go, parentActive);
    }

    private void Propagate(GameObject go, bool parentActive)
    {
        if (go.Destroyed) return;
        bool now = parentActive && go.ActiveSelf && !go.IsTemplateRoot;
        // If this object's state does not change, nothing below it can change either. Switching
        // off a parent therefore skips a child that was already off by its own flag.
        if (now == go.ActiveInHierarchyCached) return;
        go.ActiveInHierarchyCached = now;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.PendingWake || b.Destroyed) continue;
            if (now) TryWake(b);
            else UpdateEnabledState(b);
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            // Read again for each child, because a hook run during the walk may have toggled this
            // object.
            bool stillActive = go.ActiveInHierarchyCached;
            Propagate(children[i].GameObject, stillActive);
        }
    }

    internal void Reparent(GameObject go, Transform? oldParent, Transform? newParent, Action apply)
    {
        // Read before the links change, so an object detached from its parent stays in the scene
        // it was in.
        Scene? formerScene = go.Scene;
        if (oldParent == null) Scenes.RemoveRoot(go);
        apply();
        if (newParent == null && !go.IsTemplateRoot)
        {
            var scene = formerScene ?? Scenes.SceneForNewRoot;
            Scenes.AddRoot(go, scene);
        }
        // Comes last because it reads the new parent. A move under an inactive parent runs
        // OnDisable here.
        RefreshActive(go);
    }

    // ---- destruction ---------------------------------------------------------

    public void Destroy(GameObject go)
    {
        if (go.Destroyed || go.DestroyPending) return;
        // Makes repeated calls harmless. Until the queue is processed the object stays active and
        // goes on updating.
        go.DestroyPending = true;
        _destroyQueue.Add(go);
    }

    public void Destroy(Component c)
    {
        // An object cannot exist without its transform, so destroying the transform destroys the
        // object.
        if (c is Transform) { Destroy(c.GameObject); return; }
        if (c.Destroyed || c.DestroyPending) return;
        c.DestroyPending = true;
        _componentDestroyQueue.Add(c);
    }

    public void DestroyImmediate(GameObject go)
    {
        if (go.Destroyed) return;
        // Two passes, so that OnDisable runs across the whole tree before the first OnDestroy, and
        // OnDisable hooks still find the other objects undestroyed.
        DisableTree(go);
        DestroyTree(go);
        var parent = go.Transform.Parent;
        // Only the top object is unlinked; its descendants keep their links inside the destroyed
        // tree.
        if (parent != null) parent.Children.Remove(go.Transform);
        else Scenes.RemoveRoot(go);
        // Only marks the lists for cleaning, since a destroy may come from a hook while one of
        // them is being looped over.
        _needsCompaction = true;
    }

    public void DestroyImmediate(Component c)
    {
        if (c is Transform) { DestroyImmediate(c.GameObject); return; }
        if (c.Destroyed) return;
        if (c is Behaviour b)
        {
            // Forces the disabled state, so an enabled behaviour gets OnDisable before OnDestroy.
            b.Enabled = false;
            UpdateEnabledState(b);
            // OnDestroy pairs with Awake; a behaviour that never woke gets neither.
            if (b.Awoken) SafeDestroyHook(b);
        }
        c.OnRemovedInternal();
        c.Destroyed = true;
        c.GameObject.RemoveComponentEntry(c);
        _needsCompaction = true;
    }

    private void DisableTree(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour { EnabledState: true } b)
            {
                // Set directly and before the hook, leaving Enabled as it was and keeping a second
                // OnDisable from following.
                b.EnabledState = false;
                b.StopAllRoutines();
                try { b.InvokeOnDisable(); }
                catch (Exception ex) { Log.Exception(ex, b + " OnDisable failed"); }
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) DisableTree(children[i].GameObject);
    }

    private void DestroyTree(GameObject go)
    {
        if (go.Destroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Destroyed) continue;
            if (c is Behaviour b)
            {
                b.StopAllRoutines();
                if (b.Awoken) SafeDestroyHook(b);
            }
            c.OnRemovedInternal();
            c.Destroyed = true;
        }
        go.Destroyed = true;
        go.ActiveInHierarchyCached = false;
        // A copy, so that an OnDestroy hook that changes the child list does not disturb the loop.
        var children = go.Transform.Children.ToArray();
        foreach (var child in children) DestroyTree(child.GameObject);
    }

    private static void SafeDestroyHook(Behaviour b)
    {
        try { b.InvokeOnDestroy(); }
        catch (Exception ex) { Log.Exception(ex, b + " OnDestroy failed"); }
    }

    private void ProcessDestroys()
    {
        // Indexed loops, so a destroy queued by a hook for the same queue is handled in the same
        // pass. A component queued while the objects are being destroyed waits for the next frame.
        for (int i = 0; i < _componentDestroyQueue.Count; i++) DestroyImmediate(_componentDestroyQueue[i]);
        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
        if (!_needsCompaction) return;
        _needsCompaction = false;
        // One sweep per frame covers however many destroys took place, including immediate ones
        // made earlier.
        _objects.RemoveAll(static o => o.Destroyed);
        _update.RemoveAll(static b => b.Destroyed);
        _fixedUpdate.RemoveAll(static b => b.Destroyed);
        _lateUpdate.RemoveAll(static b => b.Destroyed);
    }

    // ---- search --------------------------------------------------------------

    /// <summary>Every live, non-template object in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            // Destroyed objects can linger in the list until compaction, hence the check.
            // Templates are left out even when inactive objects are wanted.
            if (go.Destroyed || (!includeInactive && !go.ActiveInHierarchyCached) || go.IsTemplate) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (go.Destroyed || (!includeInactive && !go.ActiveInHierarchyCached) || go.IsTemplate) continue;
            go.GetComponents(list);
        }
        return list;
    }

    public GameObject? FindByName(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            // Inactive objects are not found, and among equal names the one registered first is
            // returned.
            if (!go.Destroyed && go.ActiveInHierarchyCached && go.Name == name) return go;
        }
        return null;
    }
}

/// <summary>Object search over all loaded scenes of the current world.</summary>
public static class Objects
{
    /// <summary>
    /// These go through Require, so they throw on a thread without a current world.
    /// </summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.Require().FindObjectOfType<T>(includeInactive);
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.Require().FindObjectsOfType<T>(includeInactive);
    public static GameObject? Find(string name) => World.Require().FindByName(name);
}
