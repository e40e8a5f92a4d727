using System.Collections.Concurrent;
using System.ComponentModel;

namespace HorizonMiner.Game;

/// <summary>
/// Base of every view model: holds what a piece of UI shows and announces each real change by the
/// property's name. Bindable properties keep a backing field named after them plus "Internal" and
/// change only through <see cref="SetValue{T}"/>.
/// </summary>
public abstract class SC_UI_V_ViewModel : INotifyPropertyChanged
{
    private static readonly ConcurrentDictionary<string, PropertyChangedEventArgs> Args = new(StringComparer.Ordinal);

    private PropertyChangedEventHandler? _propertyChanged;

    /// <summary>Called in subscription order; the list is swapped atomically on (un)subscribe.</summary>
    public event PropertyChangedEventHandler? PropertyChanged
    {
        add => Subscribe(value);
        remove => Unsubscribe(value);
    }

    public virtual void Subscribe(PropertyChangedEventHandler? handler)
    {
        if (handler == null) return;
        PropertyChangedEventHandler? seen, next;
        do
        {
            seen = _propertyChanged;
            next = (PropertyChangedEventHandler?)Delegate.Combine(seen, handler);
        } while (Interlocked.CompareExchange(ref _propertyChanged, next, seen) != seen);
    }

    public virtual void Unsubscribe(PropertyChangedEventHandler? handler)
    {
        if (handler == null) return;
        PropertyChangedEventHandler? seen, next;
        do
        {
            seen = _propertyChanged;
            next = (PropertyChangedEventHandler?)Delegate.Remove(seen, handler);
        } while (Interlocked.CompareExchange(ref _propertyChanged, next, seen) != seen);
    }

    /// <summary>Run by the widget holding this view model when that widget is destroyed.</summary>
    public virtual void OnDestroy() { }

    /// <summary>Number of handlers subscribed (for checks of the wiring).</summary>
    public int SubscriberCount => _propertyChanged?.GetInvocationList().Length ?? 0;

    public void OnPropertyChanged(string propertyName)
    {
        var handlers = _propertyChanged;
        if (handlers == null) return;
        handlers(this, Args.GetOrAdd(propertyName, static n => new PropertyChangedEventArgs(n)));
    }

    /// <summary>Stores and announces the value when it differs from the field (the type's default equality).</summary>
    protected bool SetValue<T>(ref T field, T value, string propertyName)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return false;
        field = value;
        OnPropertyChanged(propertyName);
        return true;
    }
}
