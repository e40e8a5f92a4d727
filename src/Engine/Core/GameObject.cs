/*
 * Keeps an object's component list and own active flag, and leaves scene order, waking, cloning
 * and destruction to the world, scene and cloner it calls. Every way of making an object ends in
 * one private constructor, which puts the transform in the list and registers the object with its
 * world. Later components pass through the internal AddComponent, which attaches the owner before
 * telling the world. Lookups scan that list, or climb or descend the transform tree, and skip
 * components marked Destroyed. Hierarchy activity is only read here from a cached flag, so
 * SetActive asks the world to refresh it.
 */
using System.Diagnostics.CodeAnalysis;

namespace HorizonMiner.Engine.Core;

/// <summary>
/// An object in the world: a name, tag, layer, active flag, transform and components.
/// A new root object joins the scene being built, else the active scene; a child belongs to its root's scene.
/// Templates (<see cref="CreateTemplate"/>) belong to no scene and never wake; copies are made with
/// <see cref="Instantiate(GameObject, Transform?, bool)"/>.
/// </summary>
public sealed class GameObject
{
    /// <summary>
    /// The constructor adds the transform first and AddComponent refuses another, so the transform
    /// stays ahead of later components. The order of adding decides which match GetComponent
    /// returns.
    /// </summary>
    private readonly List<Component> _components = new(2);
    private bool _activeSelf = true;

    internal readonly World World;
    internal bool Destroyed;
    internal bool DestroyPending;
    /// <summary>
    /// This class reads the cache but does not write it; a change to _activeSelf shows here only
    /// through World.RefreshActive.
    /// </summary>
    internal bool ActiveInHierarchyCached;
    internal Scene? RootScene;       // set on root objects only
    internal bool IsTemplateRoot;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public int InstanceId { get; }

    public GameObject(string name = "GameObject") : this(name, new Transform(), World.Require(), template: false) { }

    /// <summary>
    /// The transform is attached and listed before RegisterObject, so the world receives an object
    /// whose Transform already leads back to it.
    /// </summary>
    private GameObject(string name, Transform transform, World world, bool template)
    {
        Name = name;
        World = world;
        InstanceId = world.NextInstanceId();
        Transform = transform;
        IsTemplateRoot = template;
        transform.Attach(this);
        _components.Add(transform);
        world.RegisterObject(this);
    }

    /// <summary>Makes an object whose transform is of the given kind (UI objects use a rect transform).</summary>
    public static GameObject Create<TTransform>(string name, Transform? parent = null) where TTransform : Transform, new()
    {
        var go = new GameObject(name, new TTransform(), World.Require(), template: false);
        if (parent != null) go.Transform.SetParent(parent, false);
        return go;
    }

    public static GameObject Create(string name, Transform? parent)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        return go;
    }

    internal static GameObject CreateWithTransform(string name, Transform t) => new(name, t, World.Require(), template: false);

    /// <summary>An asset object: in no scene, never awake. Copies made from it are live.</summary>
    public static GameObject CreateTemplate(string name) => new(name, new Transform(), World.Require(), template: true);

    public static GameObject CreateTemplate<TTransform>(string name) where TTransform : Transform, new() =>
        new(name, new TTransform(), World.Require(), template: true);

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => ActiveInHierarchyCached;
    /// <summary>
    /// Asks the root, so a child under a template counts as one although its own IsTemplateRoot is
    /// false.
    /// </summary>
    public bool IsTemplate => Transform.Root.GameObject.IsTemplateRoot;

    /// <summary>The scene this object belongs to (its root's), or null for templates.</summary>
    public Scene? Scene => Transform.Root.GameObject.RootScene;

    public void SetActive(bool value)
    {
        // Setting the value it already has stops here and costs no refresh of the hierarchy.
        if (_activeSelf == value) return;
        _activeSelf = value;
        World.RefreshActive(this);
    }

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        // nonPublic lets a type with a private parameterless constructor be created. A type that
        // is not a Component fails at the cast, and a Transform type is refused by the overload
        // called next.
        var c = (Component)(Activator.CreateInstance(type, nonPublic: true) ?? throw new InvalidOperationException("Cannot create " + type));
        return AddComponent(c);
    }

    internal Component AddComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        // Attach must precede OnComponentAdded, because a component's GameObject getter throws
        // until it has an owner.
        c.Attach(this);
        _components.Add(c);
        World.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Drops the list entry only; it neither sets Destroyed nor runs any hook.
    /// </summary>
    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface as well as a component type. The first live match in order of
        // adding wins, and one with only DestroyPending set is still found.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].Destroyed) return _components[i];
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? result) where T : class
    {
        result = GetComponent<T>();
        return result != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Appends without clearing the list, which GetComponentsInChildren relies on to gather a whole
    /// subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) results.Add(t);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            // An inactive object is skipped but the climb goes on, so a search begun on an
            // inactive child can still answer from an active parent. The search starts with the
            // object itself.
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Unlike the climb to parents, an inactive object here ends the search of its entire
        // subtree.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        var children = Transform.Children;
        // The first child's whole subtree is searched before the second child, so a deep match
        // under the first beats a shallow one under the second.
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Depth-first, self first, children in sibling order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Gives 0 when there is no RootScene, as for a child or a template.
    /// </summary>
    internal int RootIndex() => RootScene?.Roots.IndexOf(this) ?? 0;

    internal void SetRootIndex(int index)
    {
        var roots = RootScene?.Roots;
        if (roots == null) return;
        roots.Remove(this);
        // The clamp uses the count after removal. With roots A, B, C, moving A to 2 leaves B, C
        // and inserts at 2, giving B, C, A; an index of 9 gives the same, and a negative one puts
        // it first.
        roots.Insert(Math.Clamp(index, 0, roots.Count), this);
    }

    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        Cloner.Clone(original, parent, worldPositionStays, null, null);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloner.Clone(original, parent, false, position, rotation);

    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        // Cloner fills this map from originals to copies, and the last line uses it to find the
        // copy of this very component. Keys compare by reference, so an Equals override cannot mix
        // up two components. The whole object is cloned, not just the component.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        Cloner.Clone(original.GameObject, parent, worldPositionStays, null, null, map);
        return (T)map[original];
    }

    public static void Destroy(GameObject? obj) { if (obj != null) obj.World.Destroy(obj); }
    /// <summary>
    /// Null is ignored, but a component that was never attached throws from its GameObject getter.
    /// </summary>
    public static void Destroy(Component? c) { if (c != null) c.GameObject.World.Destroy(c); }
    public static void DestroyImmediate(GameObject? obj) { if (obj != null) obj.World.DestroyImmediate(obj); }

    /// <summary>Moves a root object into the persistent scene that survives scene loads.</summary>
    public static void KeepAcrossLoads(GameObject obj) => obj.World.Scenes.KeepAcrossLoads(obj);

    public override string ToString() => Name;
}
