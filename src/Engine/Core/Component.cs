using System.Diagnostics.CodeAnalysis;

namespace HorizonMiner.Engine.Core;

/// <summary>Marks a private field as authored data: copied when an object is instantiated.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>
/// Something attached to a <see cref="GameObject"/>. Plain components have no lifecycle;
/// see <see cref="Behaviour"/> for the one with hooks.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    internal bool Destroyed;
    internal bool DestroyPending;

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>Alive until its destruction has run (at the end of the frame for <see cref="World.Destroy(Component)"/>).</summary>
    public bool IsAliveInstance => !Destroyed && _gameObject != null && !_gameObject.Destroyed;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>([NotNullWhen(true)] out T? result) where T : class => GameObject.TryGetComponent(out result);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    /// <summary>Called on the component itself when it is removed (before OnDestroy of behaviours).</summary>
    internal virtual void OnRemovedInternal() { }

    public override string ToString() => _gameObject == null ? GetType().Name : $"{_gameObject.Name} ({GetType().Name})";
}

public static class ObjectExtensions
{
    /// <summary>The engine's destroyed-object test: false for null and for destroyed objects.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Component? component) => component != null && component.IsAliveInstance;

    public static bool IsAlive([NotNullWhen(true)] this GameObject? obj) => obj != null && !obj.Destroyed;
}
