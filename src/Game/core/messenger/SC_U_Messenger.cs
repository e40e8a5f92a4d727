/*
 * Passes events around the program by string name. Four static classes, for zero to three
 * arguments, are thin typed fronts over the single table in SC_U_MessengerInternal, which maps a
 * name to one combined delegate. Adding and removing run the checks there and then extend or
 * shrink that delegate; broadcasting checks the mode, looks the name up, tests the delegate type
 * and calls the listeners directly on the caller's thread. The first listener fixes the signature
 * of a name until its last listener is removed.
 */
namespace HorizonMiner.Game;

public delegate void Callback();
public delegate void Callback<T>(T arg1);
public delegate void Callback<T, U>(T arg1, U arg2);
public delegate void Callback<T, U, V>(T arg1, U arg2, V arg3);

public enum EMessengerMode
{
    DONT_REQUIRE_LISTENER = 0,
    REQUIRE_LISTENER = 1,
}

/// <summary>
/// The one event table of the process and the rule checks every messenger form runs.
/// An entry exists only while it holds at least one listener; a failed call leaves the table as it was.
/// Main thread only: there is no lock.
/// </summary>
public static class SC_U_MessengerInternal
{
    public static readonly Dictionary<string, Delegate> eventTable = new(StringComparer.Ordinal);
    /// <summary>
    /// Read at each broadcast that names no mode, in all four classes, so changing it changes the
    /// behaviour of the whole process.
    /// </summary>
    public static EMessengerMode DEFAULT_MODE = EMessengerMode.REQUIRE_LISTENER;

    public sealed class ListenerException : Exception
    {
        public ListenerException(string message) : base(message) { }
    }

    public sealed class BroadcastException : Exception
    {
        public BroadcastException(string message) : base(message) { }
    }

    /// <summary>
    /// Runs before the table is written. Delegates of different types can't be combined, so a
    /// mismatch is reported here with readable type names. A name without an entry accepts any
    /// signature.
    /// </summary>
    public static void OnListenerAdding(string eventType, Delegate listenerBeingAdded)
    {
        if (eventTable.TryGetValue(eventType, out var current) && current.GetType() != listenerBeingAdded.GetType())
        {
            throw new ListenerException(string.Format(
                "Attempting to add listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being added has type {2}",
                eventType, TypeName(current.GetType()), TypeName(listenerBeingAdded.GetType())));
        }
    }

    /// <summary>
    /// Removing demands an entry of the same delegate type, but not that this handler is in it;
    /// Remove then leaves the entry as it is.
    /// </summary>
    public static void OnListenerRemoving(string eventType, Delegate listenerBeingRemoved)
    {
        if (!eventTable.TryGetValue(eventType, out var current))
        {
            throw new ListenerException(string.Format(
                "Attempting to remove listener for type {0} but Messenger doesn't know about this event type.", eventType));
        }
        if (current == null)
        {
            throw new ListenerException(string.Format(
                "Attempting to remove listener with for event type {0} but current listener is null.", eventType));
        }
        if (current.GetType() != listenerBeingRemoved.GetType())
        {
            throw new ListenerException(string.Format(
                "Attempting to remove listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being removed has type {2}",
                eventType, TypeName(current.GetType()), TypeName(listenerBeingRemoved.GetType())));
        }
    }

    public static void OnListenerRemoved(string eventType)
    {
        if (eventTable.TryGetValue(eventType, out var current) && current == null) eventTable.Remove(eventType);
    }

    /// <summary>
    /// Testing the key is enough because Remove drops an entry once it has no listeners left.
    /// </summary>
    public static void OnBroadcasting(string eventType, EMessengerMode mode)
    {
        if (mode == EMessengerMode.REQUIRE_LISTENER && !eventTable.ContainsKey(eventType))
        {
            throw new BroadcastException(string.Format("Broadcasting message {0} but no listener found.", eventType));
        }
    }

    public static BroadcastException CreateBroadcastSignatureException(string eventType) =>
        new(string.Format("Broadcasting message {0} but listeners have a different signature than the broadcaster.", eventType));

    internal static void Add(string eventType, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        OnListenerAdding(eventType, handler);
        eventTable.TryGetValue(eventType, out var current);
        // Combine gives back the handler itself when there is no entry yet, and otherwise a new
        // delegate with the handler at the end. A handler added twice is called twice. A broadcast
        // already running keeps the delegate it fetched, so it does not reach the newcomer.
        eventTable[eventType] = Delegate.Combine(current, handler)!;
    }

    internal static void Remove(string eventType, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        OnListenerRemoving(eventType, handler);
        // Takes out the last match only, so a handler added twice needs two removals. A match is
        // by method and target, not by delegate instance.
        var remaining = Delegate.Remove(eventTable[eventType], handler);
        // A null result means that was the last listener. Dropping the entry keeps the
        // REQUIRE_LISTENER check right and frees the name for another signature.
        if (remaining == null) eventTable.Remove(eventType);
        else eventTable[eventType] = remaining;
    }

    public static string[] GetEventStrings()
    {
        var names = new string[eventTable.Count];
        eventTable.Keys.CopyTo(names, 0);
        return names;
    }

    /// <summary>
    /// Clears the events of all argument counts, because the four classes share this table.
    /// </summary>
    public static void RemoveAllListeners() => eventTable.Clear();

    /// <summary>Empties the table and restores the default mode; used between tests.</summary>
    public static void ResetForTests()
    {
        eventTable.Clear();
        DEFAULT_MODE = EMessengerMode.REQUIRE_LISTENER;
    }

    /// <summary>
    /// Spells a type for the error texts: Callback&lt;int, string&gt; has the runtime name
    /// Callback`2, is cut at the tick to Callback and comes out as Callback&lt;Int32,String&gt;.
    /// Type arguments go through the same steps, so nested generics are spelled out too.
    /// </summary>
    private static string TypeName(Type t)
    {
        if (!t.IsGenericType) return t.Name;
        var name = t.Name;
        int tick = name.IndexOf('`');
        // A type nested in a generic one counts as generic but may have no tick in its own name.
        if (tick >= 0) name = name[..tick];
        var args = t.GetGenericArguments();
        var parts = new string[args.Length];
        for (int i = 0; i < args.Length; i++) parts[i] = TypeName(args[i]);
        return name + "<" + string.Join(",", parts) + ">";
    }
}

/// <summary>Events without arguments.</summary>
public static class SC_U_Messenger
{
    public static readonly Dictionary<string, Delegate> eventTable = SC_U_MessengerInternal.eventTable;

    public static void AddListener(string eventType, Callback handler) => SC_U_MessengerInternal.Add(eventType, handler);

    public static void RemoveListener(string eventType, Callback handler) => SC_U_MessengerInternal.Remove(eventType, handler);

    public static void Broadcast(string eventType) => Broadcast(eventType, SC_U_MessengerInternal.DEFAULT_MODE);

    public static void Broadcast(string eventType, EMessengerMode mode)
    {
        SC_U_MessengerInternal.OnBroadcasting(eventType, mode);
        // Reached without an entry only under DONT_REQUIRE_LISTENER; the stricter mode has thrown
        // by now.
        if (!eventTable.TryGetValue(eventType, out var d)) return;
        if (d is not Callback callback) throw SC_U_MessengerInternal.CreateBroadcastSignatureException(eventType);
        // Listeners run in the order they were added. An exception from one stops the rest and
        // reaches the broadcaster.
        callback();
    }

    public static string[] GetEventStrings() => SC_U_MessengerInternal.GetEventStrings();

    public static void RemoveAllListeners() => SC_U_MessengerInternal.RemoveAllListeners();
}

/// <summary>Events with one argument.</summary>
public static class SC_U_Messenger<T>
{
    /// <summary>
    /// A generic class has separate statics per type argument, but each copy refers to the same
    /// table, so a signature clash is found across all forms.
    /// </summary>
    public static readonly Dictionary<string, Delegate> eventTable = SC_U_MessengerInternal.eventTable;

    public static void AddListener(string eventType, Callback<T> handler) => SC_U_MessengerInternal.Add(eventType, handler);

    public static void RemoveListener(string eventType, Callback<T> handler) => SC_U_MessengerInternal.Remove(eventType, handler);

    public static void Broadcast(string eventType, T arg1) => Broadcast(eventType, arg1, SC_U_MessengerInternal.DEFAULT_MODE);

    public static void Broadcast(string eventType, T arg1, EMessengerMode mode)
    {
        SC_U_MessengerInternal.OnBroadcasting(eventType, mode);
        if (!eventTable.TryGetValue(eventType, out var d)) return;
        // The type has to match exactly: a listener added through SC_U_Messenger<int> makes a
        // broadcast through SC_U_Messenger<float> throw, since nothing is converted.
        if (d is not Callback<T> callback || d.GetType() != typeof(Callback<T>))
            throw SC_U_MessengerInternal.CreateBroadcastSignatureException(eventType);
        callback(arg1);
    }
}

/// <summary>Events with two arguments.</summary>
public static class SC_U_Messenger<T, U>
{
    public static readonly Dictionary<string, Delegate> eventTable = SC_U_MessengerInternal.eventTable;

    public static void AddListener(string eventType, Callback<T, U> handler) => SC_U_MessengerInternal.Add(eventType, handler);

    public static void RemoveListener(string eventType, Callback<T, U> handler) => SC_U_MessengerInternal.Remove(eventType, handler);

    public static void Broadcast(string eventType, T arg1, U arg2) => Broadcast(eventType, arg1, arg2, SC_U_MessengerInternal.DEFAULT_MODE);

    public static void Broadcast(string eventType, T arg1, U arg2, EMessengerMode mode)
    {
        SC_U_MessengerInternal.OnBroadcasting(eventType, mode);
        if (!eventTable.TryGetValue(eventType, out var d)) return;
        if (d is not Callback<T, U> callback || d.GetType() != typeof(Callback<T, U>))
            throw SC_U_MessengerInternal.CreateBroadcastSignatureException(eventType);
        callback(arg1, arg2);
    }
}

/// <summary>Events with three arguments.</summary>
public static class SC_U_Messenger<T, U, V>
{
    public static readonly Dictionary<string, Delegate> eventTable = SC_U_MessengerInternal.eventTable;

    public static void AddListener(string eventType, Callback<T, U, V> handler) => SC_U_MessengerInternal.Add(eventType, handler);

    public static void RemoveListener(string eventType, Callback<T, U, V> handler) => SC_U_MessengerInternal.Remove(eventType, handler);

    public static void Broadcast(string eventType, T arg1, U arg2, V arg3) => Broadcast(eventType, arg1, arg2, arg3, SC_U_MessengerInternal.DEFAULT_MODE);

    public static void Broadcast(string eventType, T arg1, U arg2, V arg3, EMessengerMode mode)
    {
        SC_U_MessengerInternal.OnBroadcasting(eventType, mode);
        if (!eventTable.TryGetValue(eventType, out var d)) return;
        // One name can't serve two-argument and three-argument events at once; listeners of the
        // other form lead to this exception.
        if (d is not Callback<T, U, V> callback || d.GetType() != typeof(Callback<T, U, V>))
            throw SC_U_MessengerInternal.CreateBroadcastSignatureException(eventType);
        callback(arg1, arg2, arg3);
    }
}
