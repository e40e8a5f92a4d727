/*
 * Plays an animator controller's states on game objects. Each enabled Animator registers with its
 * world's AnimatorSystem, which calls Tick after the world's update. Tick handles a changed
 * controller, then a pending Play, then trigger transitions; after that it advances time, writes
 * the pose through the clip binding, fires the events passed and checks exit-time transitions.
 * State changes go through Enter, which resets the clock, the event mark and the binding together.
 * SetTrigger and Play just record a request for the next Tick.
 */
using System.Collections.Concurrent;
using System.Reflection;
using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Engine.Animation;

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>The current state of an animator's layer: its name, clip length and normalised time (past 1 once a clip has ended).</summary>
public readonly struct AnimatorStateInfo
{
    public readonly string Name;
    /// <summary>
    /// Not wrapped for looping clips: 2.5 seconds into a 1 second loop gives 2.5.
    /// </summary>
    public readonly float NormalizedTime;
    public readonly float Length;
    public readonly bool Loop;

    public AnimatorStateInfo(string name, float normalizedTime, float length, bool loop)
    {
        Name = name;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
    }

    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}

/// <summary>
/// Plays the states of a controller on one layer: triggers, plays by name, transitions on triggers
/// and at clip ends, writes the clips' tracks to the objects under it and fires their events once.
/// Requests (triggers, <see cref="Play"/>) take effect at the animator's next update, after Update.
/// UI animators run on unscaled time so they move while the game is paused.
/// Re-enabling starts again from the default state.
/// </summary>
public sealed class Animator : Behaviour
{
    public AnimatorController? Controller;
    public AnimatorUpdateMode UpdateMode = AnimatorUpdateMode.Normal;
    public float Speed = 1f;

    /// <summary>
    /// A set, so raising a trigger twice before it is used counts once. A trigger stays until a
    /// transition consumes it, ResetTrigger removes it or the animator is enabled again.
    /// </summary>
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private AnimatorState? _state;
    /// <summary>
    /// Seconds since the state's start, growing past the clip length; LocalTime wraps or clamps it
    /// for the pose.
    /// </summary>
    private float _time;
    /// <summary>
    /// Events up to and including this time have been handled; the next update fires those after
    /// it.
    /// </summary>
    private float _eventTime;
    private string? _pendingPlay;
    private float _pendingPlayTime;
    private readonly ClipBinding _binding = new();
    private AnimationClip? _boundClip;
    /// <summary>
    /// The controller last started, compared in Tick to notice that Controller was replaced.
    /// </summary>
    private AnimatorController? _enteredController;
    private bool _needsBind = true;

    public AnimatorState? CurrentState => _state;

    protected override void OnEnable()
    {
        AnimatorSystem.For(GameObject.World).Register(this);
        _triggers.Clear();
        _pendingPlay = null;
        // Recorded here so that the first Tick does not take the controller for a new one and
        // enter the default state twice.
        _enteredController = Controller;
        Enter(Controller?.DefaultState == null ? null : Controller.GetState(Controller.DefaultState), 0f);
    }

    protected override void OnDisable() => AnimatorSystem.For(GameObject.World).Unregister(this);

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public bool HasState(string name) => Controller?.GetState(name) != null;

    /// <summary>Switches to the named state at the next update, at a normalised time (0 = its start).</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        // A later call before the next update overwrites this one. Without a controller the
        // request waits, as Tick returns before reading it.
        _pendingPlay = stateName;
        _pendingPlayTime = float.IsNaN(normalizedTime) ? 0f : normalizedTime;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        if (_state == null) return new AnimatorStateInfo(string.Empty, 0, 0, false);
        float len = _state.Clip?.Length ?? 0f;
        return new AnimatorStateInfo(_state.Name, Normalized(len), len, _state.Clip?.Loop ?? false);
    }

    /// <summary>
    /// With no length the result is 0 until time has moved and 1 after, so a state without a clip
    /// can still meet an exit time of up to 1.
    /// </summary>
    private float Normalized(float length) => length > 0 ? _time / length : (_time > 0 ? 1f : 0f);

    /// <summary>Advances by a delta in seconds (the system passes scaled or unscaled time per <see cref="UpdateMode"/>).</summary>
    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        var controller = Controller;
        if (controller == null) return;
        if (controller != _enteredController)
        {
            // A controller given after the animator was enabled starts at its default state.
            _enteredController = controller;
            Enter(controller.DefaultState == null ? null : controller.GetState(controller.DefaultState), 0f);
        }
        if (_pendingPlay != null)
        {
            var name = _pendingPlay;
            // Cleared before the lookup, so an unknown name warns once and not at every update.
            _pendingPlay = null;
            var target = controller.GetState(name);
            if (target == null) Log.Warning("Animator: " + GameObject.Name + " has no state named '" + name + "'.");
            else Enter(target, _pendingPlayTime * (target.Clip?.Length ?? 0f));
        }

        // Runs after Play, so triggers are tested against the state just entered and may leave it
        // again in the same update.
        TakeTriggerTransition(controller);

        if (_state == null) return;
        float dt = (UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta) * Speed * _state.Speed;
        // Playback never runs backwards; a negative product of delta and speeds holds the pose.
        if (dt < 0) dt = 0;
        var clip = _state.Clip;
        var state = _state;
        _time += dt;
        if (clip != null)
        {
            // The pose is written before events fire, so callbacks see the objects where this
            // update puts them.
            Apply(clip, LocalTime(clip, _time));
            FireEvents(clip, _eventTime, _time);
            // The new state has its own clock and event mark, which the lines below would
            // overwrite or judge by the old clip.
            if (_state != state) return; // an event changed the state
        }
        _eventTime = _time;

        // Exit-time transitions, checked after the clip has moved.
        float len = clip?.Length ?? 0f;
        float normalized = Normalized(len);
        foreach (var tr in state.Transitions)
        {
            // Uses unwrapped time, so an exit time of 1.5 on a looping clip is met halfway through
            // the second pass.
            if (!tr.HasExitTime || normalized < tr.ExitTime) continue;
            // With both an exit time and a trigger, both are needed; the trigger stays set while
            // the time has not come.
            if (tr.Trigger != null && !_triggers.Remove(tr.Trigger)) continue;
            var next = controller.GetState(tr.To);
            if (next == null) continue;
            Enter(next, 0f);
            // Shows the new state's first pose in this frame instead of the old clip's last one.
            // Its events wait for the next update, and time beyond the exit point is not carried
            // over.
            if (next.Clip != null) Apply(next.Clip, 0f);
            break;
        }
    }

    private void TakeTriggerTransition(AnimatorController controller)
    {
        if (_triggers.Count == 0) return;
        // Transitions from any state win over those of the current state, and in each list the
        // first match wins. At most one is taken per update, and a trigger whose target is unknown
        // stays set.
        foreach (var tr in controller.AnyStateTransitions)
        {
            if (tr.Trigger == null || !_triggers.Contains(tr.Trigger)) continue;
            var next = controller.GetState(tr.To);
            if (next == null) continue;
            _triggers.Remove(tr.Trigger);
            Enter(next, 0f);
            return;
        }
        if (_state == null) return;
        foreach (var tr in _state.Transitions)
        {
            // Transitions with an exit time are left to the end of Tick, where the clip has
            // already moved.
            if (tr.HasExitTime || tr.Trigger == null || !_triggers.Contains(tr.Trigger)) continue;
            var next = controller.GetState(tr.To);
            if (next == null) continue;
            _triggers.Remove(tr.Trigger);
            float played = Math.Clamp(Normalized(_state.Clip?.Length ?? 0f), 0f, 1f);
            // A mirrored transition starts the next clip as far from its end as the old one had
            // played: leaving at 0.25 enters a 0.4 second clip at 0.75 * 0.4 = 0.3 seconds. A
            // finished clip enters at 0.
            Enter(next, tr.Mirrored ? (1f - played) * (next.Clip?.Length ?? 0f) : 0f);
            return;
        }
    }

    private void Enter(AnimatorState? state, float time)
    {
        _state = state;
        _time = time;
        // Events at the entry time itself fire on the first update.
        _eventTime = time - 1e-6f;
        // Bound at the first pose, so objects created after the animator was enabled are found.
        _needsBind = true;
    }

    private static float LocalTime(AnimationClip clip, float time)
    {
        if (clip.Length <= 0) return 0;
        // A clip that does not loop holds its last pose.
        if (!clip.Loop) return MathF.Min(time, clip.Length);
        float t = time % clip.Length;
        return t;
    }

    private void FireEvents(AnimationClip clip, float from, float to)
    {
        var events = clip.Events;
        // The range excludes from and includes to, so consecutive updates neither repeat nor miss
        // an event on the border.
        if (events.Count == 0 || to <= from) return;
        float len = clip.Length;
        if (!clip.Loop || len <= 0)
        {
            for (int i = 0; i < events.Count; i++)
            {
                // An event placed after the end is pulled back to it: at 1.2 in a 1 second clip it
                // fires at 1. Without a length it keeps its own time.
                float t = MathF.Min(events[i].Time, len > 0 ? len : events[i].Time);
                if (t > from && t <= to) Fire(events[i]);
            }
            return;
        }
        // Looping: walk each pass of the clip the delta covers (a few at most).
        int loopFrom = (int)MathF.Floor(MathF.Max(from, 0) / len);
        int loopTo = (int)MathF.Floor(to / len);
        // After a very long delta the last five passes are walked and events of earlier ones are
        // dropped.
        if (loopTo - loopFrom > 4) loopFrom = loopTo - 4;
        for (int loop = loopFrom; loop <= loopTo; loop++)
        {
            float baseTime = loop * len;
            for (int i = 0; i < events.Count; i++)
            {
                // Event times are shifted into unwrapped time. With a length of 1 and a range from
                // 0.9 to 2.1, an event at 0.5 is tried at 0.5, 1.5 and 2.5 and fires once, at 1.5.
                float t = baseTime + events[i].Time;
                if (t > from && t <= to) Fire(events[i]);
            }
        }
    }

    private void Fire(AnimationEvent e)
    {
        // Failures are logged here, so a throwing event does not stop later events or the rest of
        // Tick. Invoke wraps a receiver's exception, so the inner one is logged.
        try
        {
            if (e.Callback != null) { e.Callback(this); return; }
            if (e.FunctionName == null) return;
            bool handled = false;
            var comps = GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                // Components that are not behaviours have no enabled state and are called unless
                // destroyed.
                if (c.Destroyed || (c is Behaviour b && !b.IsActiveAndEnabled)) continue;
                var method = FindMethod(c.GetType(), e.FunctionName, e.Parameter);
                if (method == null) continue;
                handled = true;
                method.Invoke(c, method.GetParameters().Length == 0 ? null : new[] { e.Parameter });
            }
            if (!handled) Log.Warning("Animator: event '" + e.FunctionName + "' on " + GameObject.Name + " has no receiver.");
        }
        catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, "Animator: event '" + e.FunctionName + "' failed"); }
        catch (Exception ex) { Log.Exception(ex, "Animator: event '" + e.FunctionName + "' failed"); }
    }

    /// <summary>
    /// Shared by all animators. The argument's type is part of the key because it decides which
    /// overload fits, and a null result is cached too, so failed searches are not repeated.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> MethodCache = new();

    private static MethodInfo? FindMethod(Type type, string name, object? parameter) =>
        MethodCache.GetOrAdd((type, name, parameter?.GetType()), static key =>
        {
            var (t, n, p) = key;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            // Walks from the most derived type up, because reflection on a derived type does not
            // return private methods of its bases.
            for (var cur = t; cur != null; cur = cur.BaseType)
            {
                foreach (var m in cur.GetMethods(flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != n || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    // A method without parameters also matches when the event has an argument;
                    // Fire then leaves the argument out.
                    if (ps.Length == 0) return m;
                    // A null argument fits reference types only; otherwise the argument's type
                    // must be assignable to the parameter.
                    if (ps.Length == 1 && (p == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsAssignableFrom(p))) return m;
                }
            }
            return null;
        });

    // ---- applying tracks ------------------------------------------------------

    private void Bind(AnimationClip? clip)
    {
        _boundClip = clip;
        _needsBind = false;
        _binding.Bind(Transform, clip, GameObject.Name);
    }

    private void Apply(AnimationClip clip, float time)
    {
        // Enter sets the flag, so each entry binds afresh, even to the same clip.
        if (_needsBind || clip != _boundClip) Bind(clip);
        _binding.Apply(clip, time);
    }
}

/// <summary>Updates the world's animators after Update (added by the first animator).</summary>
public sealed class AnimatorSystem : IWorldSystem
{
    private readonly World _world;
    private readonly List<Animator> _animators = new();
    /// <summary>
    /// A reused copy of the list, so events that enable or disable animators during the pass can
    /// change _animators without upsetting the loop.
    /// </summary>
    private readonly List<Animator> _iterating = new();

    private AnimatorSystem(World world) => _world = world;

    public int Order => 50;

    /// <summary>
    /// The constructor is private, so systems are made here, when a world has none yet.
    /// </summary>
    public static AnimatorSystem For(World world)
    {
        var s = world.GetSystem<AnimatorSystem>();
        if (s != null) return s;
        s = new AnimatorSystem(world);
        world.AddSystem(s);
        return s;
    }

    /// <summary>
    /// The check keeps an animator from being ticked twice in one update.
    /// </summary>
    internal void Register(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); }
    internal void Unregister(Animator a) => _animators.Remove(a);

    public void OnPostUpdate()
    {
        _iterating.Clear();
        _iterating.AddRange(_animators);
        float scaled = _world.Time.DeltaTime, unscaled = _world.Time.UnscaledDeltaTime;
        for (int i = 0; i < _iterating.Count; i++)
        {
            var a = _iterating[i];
            // An animator disabled earlier in this pass is still in the copy and must be skipped;
            // one enabled during the pass first ticks at the next update.
            if (!a.IsActiveAndEnabled) continue;
            try { a.Tick(scaled, unscaled); }
            catch (Exception ex) { Log.Exception(ex, "Animator on " + a.GameObject.Name + " failed"); }
        }
    }
}
