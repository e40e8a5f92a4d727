namespace HorizonMiner.Game;

/// <summary>
/// Remembers the listeners one component added so its mirror hook removes exactly those, even when the
/// component stopped before adding all of them (a remove of a never-added listener would throw).
/// </summary>
public sealed class SC_U_MessengerListeners
{
    private readonly List<KeyValuePair<string, Delegate>> _added = new(4);

    public int Count => _added.Count;

    public void Add(string eventType, Callback handler) { SC_U_Messenger.AddListener(eventType, handler); Remember(eventType, handler); }
    public void Add<T>(string eventType, Callback<T> handler) { SC_U_Messenger<T>.AddListener(eventType, handler); Remember(eventType, handler); }
    public void Add<T, U>(string eventType, Callback<T, U> handler) { SC_U_Messenger<T, U>.AddListener(eventType, handler); Remember(eventType, handler); }
    public void Add<T, U, V>(string eventType, Callback<T, U, V> handler) { SC_U_Messenger<T, U, V>.AddListener(eventType, handler); Remember(eventType, handler); }

    public bool Contains(string eventType, Delegate handler)
    {
        for (int i = 0; i < _added.Count; i++)
            if (_added[i].Key == eventType && Equals(_added[i].Value, handler)) return true;
        return false;
    }

    /// <summary>Removes one remembered listener; false when it was never added here.</summary>
    public bool Remove(string eventType, Delegate handler)
    {
        for (int i = _added.Count - 1; i >= 0; i--)
        {
            if (_added[i].Key != eventType || !Equals(_added[i].Value, handler)) continue;
            _added.RemoveAt(i);
            RemoveFromTable(eventType, handler);
            return true;
        }
        return false;
    }

    /// <summary>Removes every remembered listener, newest first.</summary>
    public void RemoveAll()
    {
        for (int i = _added.Count - 1; i >= 0; i--) RemoveFromTable(_added[i].Key, _added[i].Value);
        _added.Clear();
    }

    private void Remember(string eventType, Delegate handler) => _added.Add(new(eventType, handler));

    private static void RemoveFromTable(string eventType, Delegate handler)
    {
        // The table may have been emptied behind our back (a reset); then there is nothing left to remove.
        if (!SC_U_MessengerInternal.eventTable.TryGetValue(eventType, out var current) || current.GetType() != handler.GetType()) return;
        SC_U_MessengerInternal.Remove(eventType, handler);
    }
}
