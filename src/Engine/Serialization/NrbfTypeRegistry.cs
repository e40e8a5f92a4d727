/*
 * Builds and caches a TypeShape for each CLR type that may be serialised, which the writer uses to
 * lay out records and the reader uses to check them. Register fills the allow-list and must come
 * before a type's first use; GetShape then derives shapes on demand, recursing through element,
 * key, value and field types. Containers, strings and the mapped primitives need no registration,
 * but a class, struct or enum found on the way must have one or the call throws. The allow-list,
 * the names and the cache are all guarded by _gate.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace HorizonMiner.Engine.Serialization;

/// <summary>
/// The closed set of classes a stream may be read into. Nothing outside it is ever created: type names in a
/// stream are only compared against these shapes, never resolved. Containers (List, Dictionary) of supported
/// element types, strings and the common primitives are allowed without registration.
/// Serialised members are the declared instance fields in declaration order, minus [NonSerialized] ones.
/// </summary>
public sealed class NrbfTypeRegistry
{
    /// <summary>
    /// Library part of the qualified names of system types. It ends up inside generic names in the
    /// stream, such as a list's type arguments, whatever runtime is writing.
    /// </summary>
    internal const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    private readonly HashSet<Type> _allowed = new();
    /// <summary>
    /// Holds only names given explicitly; other types fall back to their full name when the shape
    /// is built.
    /// </summary>
    private readonly Dictionary<Type, string> _names = new();
    private readonly Dictionary<Type, TypeShape> _shapes = new();
    private readonly object _gate = new();

    public NrbfTypeRegistry Register<T>(string? streamName = null) => Register(typeof(T), streamName);

    /// <summary>Allows a class, struct or enum; <paramref name="streamName"/> overrides the name the stream records (default: its full name).</summary>
    public NrbfTypeRegistry Register(Type type, string? streamName = null)
    {
        // Interfaces, generic types, arrays and primitives are refused. Lists, dictionaries and
        // the mapped primitives are recognised by GetShape itself, so they have no place in the
        // allow-list.
        if (!(type.IsClass || type.IsValueType) || type.IsGenericType || type.IsArray || type.IsPrimitive)
            throw new ArgumentException($"{type} cannot be registered for serialisation.", nameof(type));
        lock (_gate)
        {
            // A built shape has its stream name fixed and may be referenced by other shapes, so a
            // later registration could not take effect. Registering twice before first use is
            // allowed, and a later non-null name replaces the earlier one.
            if (_shapes.ContainsKey(type)) throw new InvalidOperationException($"{type} is already in use; register it before the first write or read.");
            _allowed.Add(type);
            if (streamName != null) _names[type] = streamName;
        }
        return this;
    }

    /// <summary>
    /// Tells only about explicit registration: List&lt;int&gt; gives false here although GetShape
    /// accepts it.
    /// </summary>
    public bool IsRegistered(Type type)
    {
        lock (_gate) return _allowed.Contains(type);
    }

    internal TypeShape GetShape(Type type)
    {
        // The lock covers the whole recursive build, so another thread cannot pick up a shape
        // whose member arrays are still empty.
        lock (_gate) return GetShapeLocked(type);
    }

    private TypeShape GetShapeLocked(Type type)
    {
        // The cache gives one shape instance per type, and the writer relies on that when it
        // compares shapes by reference.
        if (_shapes.TryGetValue(type, out var known)) return known;

        // Primitives outside PrimitiveShape's table, such as char, fall through to the allow-list
        // check and throw there, because Register refuses them.
        if (PrimitiveShape(type) is { } prim)
        {
            _shapes[type] = prim;
            return prim;
        }
        if (type == typeof(string))
        {
            var s = new TypeShape(type, ShapeKind.String, "System.String", CoreLibrary, isSystem: true);
            _shapes[type] = s;
            return s;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            // The element may be a class whose own shape is still being built, as with a Node
            // holding a List<Node>. That works because the constructor already set QualifiedName,
            // the only part needed here.
            var element = GetShapeLocked(type.GetGenericArguments()[0]);
            var s = new TypeShape(type, ShapeKind.List, $"System.Collections.Generic.List`1[[{element.QualifiedName}]]", CoreLibrary, isSystem: true)
            {
                Element = element,
            };
            _shapes[type] = s;
            return s;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var args = type.GetGenericArguments();
            var key = GetShapeLocked(args[0]);
            var value = GetShapeLocked(args[1]);
            // Keys must be usable as soon as they are read. A class or struct key could be hashed
            // by the reader before the rest of the graph is filled in.
            if (key.Kind is not (ShapeKind.String or ShapeKind.Primitive or ShapeKind.Enum))
                throw new InvalidOperationException($"Dictionary keys of {key.Type} are not supported.");
            string pairArgs = $"[[{key.QualifiedName}],[{value.QualifiedName}]]";
            // The pair shape is reachable only through its dictionary and is not cached by type,
            // so a field declared as KeyValuePair is still rejected as unregistered.
            var pair = new TypeShape(typeof(KeyValuePair<,>).MakeGenericType(args), ShapeKind.Pair,
                "System.Collections.Generic.KeyValuePair`2" + pairArgs, CoreLibrary, isSystem: true)
            {
                Key = key,
                Value = value,
                MemberNames = new[] { "key", "value" },
                MemberShapes = new[] { key, value },
            };
            // Used only for writing the Comparer member. A Dictionary<string, int> gets
            // GenericEqualityComparer`1 over System.String, while an enum key gets
            // ObjectEqualityComparer`1.
            string comparer = key.Kind == ShapeKind.Enum
                ? $"System.Collections.Generic.ObjectEqualityComparer`1[[{key.QualifiedName}]]"
                : $"System.Collections.Generic.GenericEqualityComparer`1[[{key.QualifiedName}]]";
            var s = new TypeShape(type, ShapeKind.Dictionary, "System.Collections.Generic.Dictionary`2" + pairArgs, CoreLibrary, isSystem: true)
            {
                Key = key,
                Value = value,
                Pair = pair,
                ComparerName = comparer,
            };
            _shapes[type] = s;
            return s;
        }
        if (!_allowed.Contains(type))
            throw new InvalidOperationException($"{type} is not registered for serialisation.");

        var name = _names.TryGetValue(type, out var given) ? given : type.FullName ?? type.Name;
        var library = type.Assembly.FullName ?? type.Assembly.GetName().Name ?? "unknown";
        if (type.IsEnum)
        {
            // The underlying type of a C# enum is one of the eight integer types, all of which
            // PrimitiveShape maps. Its code is copied to the enum's shape so the writer can emit
            // the number directly, and MemberShapes[0] gives the reader the exact type to expect.
            var under = PrimitiveShape(Enum.GetUnderlyingType(type))!;
            var e = new TypeShape(type, ShapeKind.Enum, name, library, isSystem: false)
            {
                Code = under.Code,
                MemberNames = new[] { "value__" },
                MemberShapes = new[] { under },
            };
            _shapes[type] = e;
            return e;
        }
        // The field query below sees declared fields only, so inherited state would be lost
        // silently; a base class is refused instead.
        if (type.BaseType != typeof(object) && type.BaseType != typeof(ValueType))
            throw new InvalidOperationException($"{type} derives from {type.BaseType}; only classes without a base class are supported.");

        var shape = new TypeShape(type, type.IsValueType ? ShapeKind.Struct : ShapeKind.Class, name, library, isSystem: false);
        _shapes[type] = shape; // before the members, so self-references resolve
        // Private fields are included, and an auto-property appears under its backing field's
        // name. The reader demands an exact match of names, so adding, removing or renaming a
        // field or auto-property makes existing streams of that class unreadable.
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsDefined(typeof(NonSerializedAttribute), inherit: false))
            .OrderBy(f => f.MetadataToken)
            .ToArray();
        var memberShapes = new TypeShape[fields.Length];
        try
        {
            for (int i = 0; i < fields.Length; i++) memberShapes[i] = GetShapeLocked(fields[i].FieldType);
        }
        catch
        {
            // Drops the entry added above, so that the next request for this type builds it again
            // rather than getting a shape without members.
            _shapes.Remove(type);
            throw;
        }
        // Fields, names and shapes share one index: entry i of each describes the same member, and
        // both reader and writer loop over them on that basis.
        shape.Fields = fields;
        shape.MemberNames = fields.Select(f => f.Name).ToArray();
        shape.MemberShapes = memberShapes;
        return shape;
    }

    /// <summary>
    /// Returns null for a type without a mapped code. The enum test has to come first because
    /// GetTypeCode reports an enum as its underlying type, and a byte enum would otherwise pass for
    /// a plain byte.
    /// </summary>
    private static TypeShape? PrimitiveShape(Type t)
    {
        (PrimitiveCode code, string name) = Type.GetTypeCode(t) switch
        {
            _ when t.IsEnum => (PrimitiveCode.None, ""),
            TypeCode.Boolean => (PrimitiveCode.Boolean, "System.Boolean"),
            TypeCode.Byte => (PrimitiveCode.Byte, "System.Byte"),
            TypeCode.SByte => (PrimitiveCode.SByte, "System.SByte"),
            TypeCode.Int16 => (PrimitiveCode.Int16, "System.Int16"),
            TypeCode.UInt16 => (PrimitiveCode.UInt16, "System.UInt16"),
            TypeCode.Int32 => (PrimitiveCode.Int32, "System.Int32"),
            TypeCode.UInt32 => (PrimitiveCode.UInt32, "System.UInt32"),
            TypeCode.Int64 => (PrimitiveCode.Int64, "System.Int64"),
            TypeCode.UInt64 => (PrimitiveCode.UInt64, "System.UInt64"),
            TypeCode.Single => (PrimitiveCode.Single, "System.Single"),
            TypeCode.Double => (PrimitiveCode.Double, "System.Double"),
            _ => (PrimitiveCode.None, ""),
        };
        return code == PrimitiveCode.None ? null : new TypeShape(t, ShapeKind.Primitive, name, CoreLibrary, isSystem: true) { Code = code };
    }
}

/// <summary>
/// Decides the branch taken in both reader and writer, so a new kind needs handling in ReadValue,
/// NameMatches, WriteValue and, if written by reference, WriteTopLevel.
/// </summary>
internal enum ShapeKind { Primitive, String, Enum, Class, Struct, List, Dictionary, Pair }

/// <summary>MS-NRBF primitive type codes.</summary>
internal enum PrimitiveCode : byte
{
    /// <summary>
    /// These numbers go into the stream as single bytes, so they must not be renumbered.
    /// PrimitiveShape hands out only the Boolean, integer, Single and Double codes.
    /// </summary>
    None = 0, Boolean = 1, Byte = 2, Char = 3, Decimal = 5, Double = 6, Int16 = 7, Int32 = 8, Int64 = 9,
    SByte = 10, Single = 11, TimeSpan = 12, DateTime = 13, UInt16 = 14, UInt32 = 15, UInt64 = 16, Null = 17, String = 18,
}

/// <summary>How one CLR type is written: its stream name, library and members.</summary>
internal sealed class TypeShape
{
    /// <summary>
    /// Everything that identifies the type is set here and stays fixed, while member arrays can be
    /// filled in later; that split is what lets a class refer to its own shape during construction.
    /// </summary>
    public TypeShape(Type type, ShapeKind kind, string streamName, string library, bool isSystem)
    {
        Type = type;
        Kind = kind;
        StreamName = streamName;
        Library = library;
        IsSystem = isSystem;
        QualifiedName = streamName + ", " + library;
        SimpleName = type.Name;
    }

    public Type Type { get; }
    public ShapeKind Kind { get; }
    public string StreamName { get; }
    public string Library { get; }
    /// <summary>
    /// System types are written without a library id and add no library record.
    /// </summary>
    public bool IsSystem { get; }
    public string QualifiedName { get; }
    public string SimpleName { get; }
    /// <summary>
    /// A primitive's own code, or the underlying type's code for an enum; None for the other kinds.
    /// </summary>
    public PrimitiveCode Code { get; set; }

    // Class, struct, enum and pair members, in stream order.
    public FieldInfo[] Fields { get; set; } = Array.Empty<FieldInfo>();
    /// <summary>
    /// Enum and pair shapes have names and member shapes but no Fields, since their values are
    /// written without reflection over fields.
    /// </summary>
    public string[] MemberNames { get; set; } = Array.Empty<string>();
    public TypeShape[] MemberShapes { get; set; } = Array.Empty<TypeShape>();

    // Containers.
    public TypeShape? Element { get; set; }
    /// <summary>
    /// Key and Value are set on the dictionary's shape and again on its Pair, so the pair can be
    /// written and matched by itself.
    /// </summary>
    public TypeShape? Key { get; set; }
    public TypeShape? Value { get; set; }
    public TypeShape? Pair { get; set; }
    public string? ComparerName { get; set; }

    /// <summary>Written as a nested record inside its owner (value types) rather than by reference.</summary>
    public bool IsInline => Kind is ShapeKind.Enum or ShapeKind.Struct or ShapeKind.Pair;

    /// <summary>
    /// Strings and primitives are in neither group: strings have their own id table in the writer,
    /// and primitives are written as bare bytes.
    /// </summary>
    public bool IsReference => Kind is ShapeKind.Class or ShapeKind.List or ShapeKind.Dictionary;

    public object CreateUninitialized() => RuntimeHelpers.GetUninitializedObject(Type);
}
