namespace HorizonMiner.Engine.Animation;

/// <summary>One state: a clip played at a speed, and the ways out of it.</summary>
public sealed class AnimatorState
{
    public string Name { get; }
    public AnimationClip? Clip { get; }
    public float Speed { get; set; } = 1f;
    public List<AnimatorTransition> Transitions { get; } = new();

    public AnimatorState(string name, AnimationClip? clip)
    {
        Name = name;
        Clip = clip;
    }

    public override string ToString() => Name;
}

/// <summary>
/// A way to another state: when its trigger is set (the trigger is used up), when the state's
/// normalised time reaches <see cref="ExitTime"/> (with <see cref="HasExitTime"/>), or both.
/// A <see cref="Mirrored"/> transition enters its state at the point that mirrors how far the state it
/// leaves had played (1 − its normalised time), so a clip cut short by its reverse turns back from the
/// pose it had reached instead of jumping to the reverse's first pose.
/// </summary>
public sealed class AnimatorTransition
{
    public string To { get; }
    public string? Trigger { get; }
    public bool HasExitTime { get; }
    public float ExitTime { get; }
    public bool Mirrored { get; }

    public AnimatorTransition(string to, string? trigger, bool hasExitTime, float exitTime = 1f, bool mirrored = false)
    {
        To = to;
        Trigger = trigger;
        HasExitTime = hasExitTime;
        ExitTime = exitTime;
        Mirrored = mirrored;
    }
}

/// <summary>
/// The states and transitions of an animator, built in code and shared by every animator that uses
/// it (like an asset). The first state added is the default unless <see cref="DefaultState"/> is set.
/// Transitions from any state are checked before the current state's own.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);

    public string Name { get; }
    public string? DefaultState { get; set; }
    public List<AnimatorState> States { get; } = new();
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();
    public HashSet<string> Triggers { get; } = new(StringComparer.Ordinal);

    public AnimatorController(string name = "Controller") => Name = name;

    public AnimatorState? GetState(string name) => _states.TryGetValue(name, out var s) ? s : null;

    /// <summary>Adds a state playing the clip; the state is named after the clip unless a name is given.</summary>
    public AnimatorController State(AnimationClip? clip, string? name = null, float speed = 1f)
    {
        var stateName = name ?? clip?.Name ?? throw new ArgumentException("A state needs a name or a clip.");
        var state = new AnimatorState(stateName, clip) { Speed = speed };
        _states[stateName] = state;
        States.Add(state);
        DefaultState ??= stateName;
        return this;
    }

    /// <summary>From one state to another when the trigger is set; <paramref name="mirrored"/> enters it at the mirrored point.</summary>
    public AnimatorController OnTrigger(string from, string trigger, string to, bool mirrored = false)
    {
        Require(from).Transitions.Add(new AnimatorTransition(to, trigger, false, mirrored: mirrored));
        Triggers.Add(trigger);
        return this;
    }

    /// <summary>From any state (itself included) to a state when the trigger is set.</summary>
    public AnimatorController AnyOnTrigger(string trigger, string to)
    {
        AnyStateTransitions.Add(new AnimatorTransition(to, trigger, false));
        Triggers.Add(trigger);
        return this;
    }

    /// <summary>From one state to another when its clip reaches the exit time (1 = its end).</summary>
    public AnimatorController AtEnd(string from, string to, float exitTime = 1f)
    {
        Require(from).Transitions.Add(new AnimatorTransition(to, null, true, exitTime));
        return this;
    }

    private AnimatorState Require(string name) =>
        GetState(name) ?? throw new ArgumentException("No state named '" + name + "' in " + Name + ".");
}
