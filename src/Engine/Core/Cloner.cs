/*
 * Duplicates a game object with its components and children in two passes, both inside one
 * construction bracket of the world. The first pass walks the source tree, creates the bare
 * objects and components, and records each source with its copy in a map and a pair list. The
 * second goes through the pairs and copies field values, translating references through the map,
 * so it needs the first to have finished. Field lists found by reflection are cached per type
 * across calls.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace HorizonMiner.Engine.Core;

/// <summary>
/// Copies an object tree the way an editor-authored template is instantiated: authored fields
/// (public, or marked <see cref="SerializeFieldAttribute"/>) are copied; references into the copied
/// tree point at the copies; lists, arrays and [Serializable] records are copied; other references
/// (assets) are shared; runtime-only state (dictionaries, delegates, [NonSerialized]) starts fresh.
/// The copies wake together when the whole tree exists.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation,
        Dictionary<object, object>? map = null)
    {
        var world = World.Require();
        // Keys compare by identity, so two distinct objects that are Equals still get separate
        // copies. A caller that passes its own map can look up the copy of any source object
        // afterwards.
        map ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>();
        GameObject root;
        world.BeginConstruction();
        try
        {
            root = CloneTree(original, parent, map, pairs, isRoot: true);
            if (position.HasValue) root.Transform.Position = position.Value;
            if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
            // CloneTree copied the local pose, which under a parent can give another world pose;
            // this puts the original's back. An explicit position turns it off, for rotation too.
            if (worldPositionStays && parent != null && !position.HasValue)
            {
                root.Transform.Position = original.Transform.Position;
                root.Transform.Rotation = original.Transform.Rotation;
            }
            // Waits for the full map: a field pointing to a later sibling would otherwise find no
            // copy and keep pointing into the original tree.
            foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
        }
        finally
        {
            world.EndConstruction();
        }
        return root;
    }

    private static GameObject CloneTree(GameObject src, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs, bool isRoot)
    {
        var srcT = src.Transform;
        var t = (Transform)(Activator.CreateInstance(srcT.GetType(), nonPublic: true) ?? new Transform());
        var go = CreateWith(isRoot ? src.Name + "(Clone)" : src.Name, t);
        go.Tag = src.Tag;
        go.Layer = src.Layer;
        if (!src.ActiveSelf) go.SetActive(false);
        if (parent != null) t.SetParent(parent, false);
        // Comes after SetParent, so the local values are applied relative to the new parent.
        t.CopyLocalFrom(srcT);
        map[src] = go;
        map[srcT] = t;
        // FieldsOf stops at Transform, so this pair only carries fields declared by a Transform
        // subclass.
        pairs.Add((srcT, t));
        foreach (var c in src.Components)
        {
            if (c is Transform || c.Destroyed) continue;
            var copy = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true) ?? throw new InvalidOperationException("Cannot copy " + c.GetType()));
            // Must precede AddComponent, so the world already sees a disabled behaviour as
            // disabled when it is attached.
            if (c is Behaviour b && copy is Behaviour bc) SetEnabledSilently(bc, b.Enabled);
            go.AddComponent(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in srcT.Children.ToArray()) CloneTree(child.GameObject, t, map, pairs, isRoot: false);
        return go;
    }

    private static GameObject CreateWith(string name, Transform t) => GameObject.CreateWithTransform(name, t);

    private static void SetEnabledSilently(Behaviour b, bool enabled)
    {
        // Not attached yet: set the backing field through the property with no world effects.
        if (enabled) return;
        // The property setter would call RefreshEnabled on the world, so the private field is
        // written by reflection. The string must match the field name in Behaviour.
        var field = typeof(Behaviour).GetField("_enabled", BindingFlags.Instance | BindingFlags.NonPublic)!;
        field.SetValue(b, false);
    }

    private static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            var value = f.GetValue(src);
            // A refused value leaves whatever the copy's constructor or initializer put there.
            if (!TryMap(value, f.FieldType, map, out var mapped)) continue;
            f.SetValue(dst, mapped);
        }
    }

    /// <summary>
    /// Returns false when the value must not be carried over; null is carried over as null.
    /// </summary>
    private static bool TryMap(object? value, Type declared, Dictionary<object, object> map, out object? mapped)
    {
        mapped = null;
        if (value == null) return true;
        var type = value.GetType();
        // Structs are taken whole, so references inside them are not translated.
        if (type.IsPrimitive || type.IsEnum || value is string || type.IsValueType) { mapped = value; return true; }
        if (value is GameObject or Component)
        {
            mapped = map.TryGetValue(value, out var m) ? m : value;
            return true;
        }
        if (value is Delegate) return false;
        // Two fields sharing one list also share one copy, and cycles end here.
        if (map.TryGetValue(value, out var seen)) { mapped = seen; return true; }
        if (value is Array arr)
        {
            var elem = type.GetElementType()!;
            var copy = Array.CreateInstance(elem, arr.Length);
            // Registered before the elements are visited, so an element that refers back to this
            // array finds the copy.
            map[value] = copy;
            for (int i = 0; i < arr.Length; i++)
                if (TryMap(arr.GetValue(i), elem, map, out var e)) copy.SetValue(e, i);
            mapped = copy;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            map[value] = copy;
            var elem = type.GetGenericArguments()[0];
            // A refused item becomes null to keep indices aligned: in a List<object>, [text,
            // delegate, text] becomes [text, null, text].
            foreach (var item in list)
                copy.Add(TryMap(item, elem, map, out var e) ? e : null);
            mapped = copy;
            return true;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !IsRuntimeCollection(type))
        {
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            // With a parameterless constructor, fields that are not copied get their initial
            // values; without one they stay zeroed.
            var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (ctor != null) copy = ctor.Invoke(null);
            map[value] = copy;
            CopyFields(value, copy, map);
            mapped = copy;
            return true;
        }
        if (IsRuntimeCollection(type)) return false;
        mapped = value; // an asset or other shared reference
        return true;
    }

    private static bool IsRuntimeCollection(Type t)
    {
        if (!t.IsGenericType) return typeof(ICollection).IsAssignableFrom(t) && t != typeof(string);
        var def = t.GetGenericTypeDefinition();
        return def == typeof(Dictionary<,>) || def == typeof(HashSet<>) || def == typeof(Queue<>) || def == typeof(Stack<>)
            || def == typeof(LinkedList<>) || def == typeof(SortedDictionary<,>);
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Walks up level by level because reflection does not return a base class's private
        // fields. Stopping at the engine bases keeps lifecycle flags and running routines out of
        // the copy.
        for (var cur = t; cur != null && cur != typeof(Behaviour) && cur != typeof(Component) && cur != typeof(Transform) && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute), true)) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });
}
