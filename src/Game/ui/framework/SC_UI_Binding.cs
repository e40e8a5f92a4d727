using System.Collections.Concurrent;
using System.ComponentModel;
using Component = HorizonMiner.Engine.Core.Component;
using System.Reflection;

namespace HorizonMiner.Game;

/// <summary>
/// One side of a binding: an object and one of its public properties, found by exact name on the
/// object's run-time class once, when the binding connects. A missing property reads as nothing and
/// ignores writes.
/// </summary>
public sealed class SC_UI_PropertyEndPoint
{
    private static readonly ConcurrentDictionary<(Type, string), PropertyInfo?> Lookup = new();

    public object PropertyOwner;
    public string PropertyName;
    public PropertyInfo? Property;

    public SC_UI_PropertyEndPoint(object propertyOwner, string propertyName)
    {
        PropertyOwner = propertyOwner;
        PropertyName = propertyName;
        Property = Lookup.GetOrAdd((propertyOwner.GetType(), propertyName), static key =>
            key.Item1.GetProperty(key.Item2, BindingFlags.Instance | BindingFlags.Public));
        if (Property == null)
            Log.Info("SC_UI_PropertyEndPoint: " + propertyName + " from property owner: " + propertyOwner + " cant find property");
    }

    public object? GetValue() => Property != null && Property.CanRead ? Property.GetValue(PropertyOwner) : null;

    public void SetValue(object? input)
    {
        if (Property == null || !Property.CanWrite) return;
        Property.SetValue(PropertyOwner, input);
    }

    public SC_UI_BindingEnforcer Watch(Action changed) => new(PropertyOwner, PropertyName, changed);
}

/// <summary>Copies a source property into a destination property.</summary>
public sealed class SC_UI_PropertySync
{
    public SC_UI_PropertyEndPoint Source;
    public SC_UI_PropertyEndPoint Destination;
    public Component? ObjectComponent;
    private TypedCopier? _copier;
    private PropertyInfo? _copiedFrom, _copiedTo;

    public SC_UI_PropertySync(SC_UI_PropertyEndPoint source, SC_UI_PropertyEndPoint destination, Component? objectComponent)
    {
        Source = source;
        Destination = destination;
        ObjectComponent = objectComponent;
    }

    public void SyncFromSource()
    {
        try
        {
            if (!ReferenceEquals(_copiedFrom, Source.Property) || !ReferenceEquals(_copiedTo, Destination.Property))
            {
                _copiedFrom = Source.Property;
                _copiedTo = Destination.Property;
                _copier = TypedCopier.For(_copiedFrom, _copiedTo);
            }
            if (_copier != null) _copier.Copy(Source.PropertyOwner, Destination.PropertyOwner);
            else Destination.SetValue(Source.GetValue());
        }
        catch (Exception ex)
        {
            Log.Exception(ex is TargetInvocationException { InnerException: { } inner } ? inner : ex,
                "SC_UI_PropertySync: copying " + Source.PropertyName + " into " + Destination.PropertyName + " failed");
        }
    }
}

/// <summary>
/// Copies one property into another of the same type through typed delegates, so a number shown every
/// frame is not boxed on its way (the reflection path boxes each value it copies).
/// </summary>
internal abstract class TypedCopier
{
    public abstract void Copy(object source, object destination);

    /// <summary>A copier for two readable/writable properties of one type on classes, else null (use reflection).</summary>
    public static TypedCopier? For(PropertyInfo? source, PropertyInfo? destination)
    {
        var get = source?.GetGetMethod();
        var set = destination?.GetSetMethod();
        if (get == null || set == null || source!.PropertyType != destination!.PropertyType) return null;
        var from = source.DeclaringType;
        var to = destination.DeclaringType;
        if (from == null || to == null || from.IsValueType || to.IsValueType || get.IsStatic || set.IsStatic) return null;
        try
        {
            var type = typeof(TypedCopier<,,>).MakeGenericType(from, to, source.PropertyType);
            return (TypedCopier)Activator.CreateInstance(type, get, set)!;
        }
        catch (Exception ex) when (ex is ArgumentException or TargetInvocationException or NotSupportedException)
        {
            return null;
        }
    }
}

internal sealed class TypedCopier<TSource, TDestination, TValue> : TypedCopier where TSource : class where TDestination : class
{
    private readonly Func<TSource, TValue> _get;
    private readonly Action<TDestination, TValue> _set;

    public TypedCopier(MethodInfo get, MethodInfo set)
    {
        _get = get.CreateDelegate<Func<TSource, TValue>>();
        _set = set.CreateDelegate<Action<TDestination, TValue>>();
    }

    public override void Copy(object source, object destination) => _set((TDestination)destination, _get((TSource)source));
}

/// <summary>The live subscription of one binding to a view model's change announcements.</summary>
public sealed class SC_UI_BindingEnforcer
{
    public object PropertyOwner;
    public string PropertyName;
    public Action UpdateView;
    public INotifyPropertyChanged? NotifyViewOfChange;

    public SC_UI_BindingEnforcer(object propertyOwner, string propertyName, Action updateView)
    {
        PropertyOwner = propertyOwner;
        PropertyName = propertyName;
        UpdateView = updateView;
        NotifyViewOfChange = propertyOwner as INotifyPropertyChanged;
        if (NotifyViewOfChange != null) NotifyViewOfChange.PropertyChanged += ViewModelPropertyChanged;
    }

    public void RemoveSubscribers()
    {
        if (NotifyViewOfChange != null) NotifyViewOfChange.PropertyChanged -= ViewModelPropertyChanged;
        NotifyViewOfChange = null;
    }

    public void ViewModelPropertyChanged(object? sender, PropertyChangedEventArgs e)
    {
        if (string.Equals(e.PropertyName, PropertyName, StringComparison.Ordinal)) UpdateView();
    }
}

/// <summary>
/// Follows one named view-model property and copies it, one way, into a view property of its kind,
/// which pushes it into a control on the same object. Copies happen inside the view model's setter.
/// </summary>
public abstract class SC_UI_Binding : Behaviour
{
    [NonSerialized] public SC_UI_BindingEnforcer? BindingEnforcer;
    public string ViewModelProperty = "";
    public int ViewModelChoiceIndex;
    [NonSerialized] private Type _propertyType;

    protected SC_UI_Binding(Type propertyType) => _propertyType = propertyType;

    /// <summary>The type of the kind's view property (read by authoring tools).</summary>
    public virtual Type PropertyType => _propertyType;

    public virtual void Connect(SC_UI_V_ViewModel? viewModel) { }

    public void ConnectBinding(SC_UI_Binding binding, SC_UI_V_ViewModel? viewModel, string viewProperty)
    {
        if (string.IsNullOrEmpty(viewProperty) || string.IsNullOrEmpty(ViewModelProperty))
        {
            Log.Error("SC_UI_Binding: viewProperty string is null");
            return;
        }
        if (viewModel == null)
        {
            Log.Error("SC_UI_Binding: view model is null");
            return;
        }
        Disconnect();
        var destination = new SC_UI_PropertyEndPoint(binding, viewProperty);
        var source = new SC_UI_PropertyEndPoint(viewModel, ViewModelProperty);
        var sync = new SC_UI_PropertySync(source, destination, binding);
        BindingEnforcer = source.Watch(sync.SyncFromSource);
        sync.SyncFromSource();
    }

    public void Disconnect()
    {
        if (BindingEnforcer == null) return;
        BindingEnforcer.RemoveSubscribers();
        BindingEnforcer = null;
    }

    public bool IsConnected => BindingEnforcer != null;

    /// <summary>Looks the kind's control up on this object; logs the kind's error when it is missing.</summary>
    protected T? Find<T>(string error) where T : class
    {
        var c = GetComponent<T>();
        if (c == null) Log.Error(error);
        return c;
    }
}
