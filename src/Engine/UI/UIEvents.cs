/*
 * Lets UI controls raise events to two kinds of receiver: calls stored as a component plus a
 * method name, and delegates added in code. Each raise runs the stored calls first and then the
 * delegates, each one guarded so that an exception is logged and the rest still run. Stored calls
 * resolve their method by reflection and share one static cache. The delegate lists are created on
 * the first add and are marked as not serialized, unlike the stored calls.
 */
using System.Collections.Concurrent;
using System.Reflection;
using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.UI;

/// <summary>
/// A call authored on a control (a component and one of its public methods by name). Copied with the
/// object tree, so a copied button calls the copied target.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public Component? Target;
    public string MethodName = "";

    /// <summary>
    /// Failed lookups are cached as null too, so a missing method is searched for once per key yet
    /// logged on every raise. The argument type is part of the key because one name can resolve to
    /// different overloads.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> Methods = new();

    public PersistentCall() { }

    public PersistentCall(Component target, string methodName)
    {
        Target = target;
        MethodName = methodName;
    }

    internal void Invoke(object? argument, Type? argumentType)
    {
        // A dead target or an empty name makes the call a silent no-op.
        if (!Target.IsAlive() || string.IsNullOrEmpty(MethodName)) return;
        var type = Target.GetType();
        var method = Methods.GetOrAdd((type, MethodName, argumentType), static key =>
        {
            var (t, name, arg) = key;
            // The overload taking the argument wins, and a parameterless one is the fallback. For
            // a float event and the name Apply, Apply(float) is tried before Apply(); an event
            // without a value passes null and looks only for Apply().
            if (arg != null)
            {
                var withArg = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, new[] { arg });
                if (withArg != null) return withArg;
            }
            return t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        });
        if (method == null)
        {
            Log.Error("UIEvent: " + type.Name + " has no public method " + MethodName);
            return;
        }
        method.Invoke(Target, method.GetParameters().Length == 1 ? new[] { argument } : null);
    }
}

/// <summary>A control's event: authored calls first, then listeners added at run time, in order.</summary>
[Serializable]
public sealed class UIEvent
{
    public List<PersistentCall> PersistentCalls = new();
    [NonSerialized] private List<Action>? _listeners;

    public void AddListener(Action listener) => (_listeners ??= new()).Add(listener);
    public void RemoveListener(Action listener) => _listeners?.Remove(listener);
    public void RemoveAllListeners() => _listeners?.Clear();
    public void AddPersistent(Component target, string methodName) => PersistentCalls.Add(new PersistentCall(target, methodName));
    public int ListenerCount => (_listeners?.Count ?? 0) + PersistentCalls.Count;

    public void Invoke()
    {
        for (int i = 0; i < PersistentCalls.Count; i++) Guard(() => PersistentCalls[i].Invoke(null, null));
        if (_listeners == null) return;
        // A listener may remove itself while we call.
        var snapshot = _listeners.Count == 1 ? null : _listeners.ToArray();
        // A lone listener is fetched before it runs, so it can remove itself without an array
        // being allocated; an empty list gives an empty array and no calls.
        if (snapshot == null) { var only = _listeners[0]; Guard(only); return; }
        foreach (var l in snapshot) Guard(l);
    }

    private static void Guard(Action a)
    {
        try { a(); }
        catch (Exception ex) { Log.Exception(ex, "UIEvent: a listener failed"); }
    }
}

/// <summary>A control's event with one value (a toggle's state, a slider's value, a field's text).</summary>
[Serializable]
public sealed class UIEvent<T>
{
    public List<PersistentCall> PersistentCalls = new();
    [NonSerialized] private List<Action<T>>? _listeners;

    public void AddListener(Action<T> listener) => (_listeners ??= new()).Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners?.Remove(listener);
    public void RemoveAllListeners() => _listeners?.Clear();
    public void AddPersistent(Component target, string methodName) => PersistentCalls.Add(new PersistentCall(target, methodName));
    public int ListenerCount => (_listeners?.Count ?? 0) + PersistentCalls.Count;

    public void Invoke(T value)
    {
        for (int i = 0; i < PersistentCalls.Count; i++)
        {
            var call = PersistentCalls[i];
            try { call.Invoke(value, typeof(T)); }
            catch (Exception ex) { Log.Exception(ex, "UIEvent: a listener failed"); }
        }
        if (_listeners == null || _listeners.Count == 0) return;
        // The copy fixes who is called this time: a listener removed during the loop still runs,
        // and one added waits for the next raise.
        var snapshot = _listeners.ToArray();
        foreach (var l in snapshot)
        {
            try { l(value); }
            catch (Exception ex) { Log.Exception(ex, "UIEvent: a listener failed"); }
        }
    }
}
