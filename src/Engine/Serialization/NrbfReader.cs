/*
 * Turns a decoded NRBF record graph into live objects by walking it in step with the TypeShape the
 * registry built for the root class. Read makes one reader per call, and ReadValue is the hub: it
 * normalises a raw value, checks it against the expected shape and hands it to ReadEnum,
 * ReadObject, ReadList or ReadDictionary, the last three of which call back into it for their
 * contents. Those calls share _mapped, which ties record ids to finished or half-filled objects,
 * and _elements, a running total checked against the limits. A mismatch throws NrbfFormatException
 * and the partly built graph is dropped.
 */
using System.Collections;
using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace HorizonMiner.Engine.Serialization;

/// <summary>
/// Maps decoded records onto registered classes, by class name and member name, checking every member's
/// type against the field it fills. A record's type name is only compared, never resolved to a type.
/// Records that several members reach map to one object, so a crafted stream cannot multiply its size.
/// </summary>
internal sealed class NrbfReader
{
    private readonly NrbfReadOptions _options;
    /// <summary>
    /// An object enters this map as soon as it is created, before its contents are read, so a
    /// record that refers back to itself or its owner finds the object instead of recursing for
    /// ever.
    /// </summary>
    private readonly Dictionary<SerializationRecordId, object> _mapped = new();
    /// <summary>
    /// Sum of array lengths over all collections read so far; many small collections count against
    /// the same limit as one large one.
    /// </summary>
    private long _elements;

    private NrbfReader(NrbfReadOptions options)
    {
        _options = options;
    }

    /// <summary>
    /// A fresh reader per call matters because record ids are unique only within one stream; a
    /// reused map would hand out objects from the previous stream.
    /// </summary>
    public static object Read(ClassRecord root, TypeShape rootShape, NrbfReadOptions options)
    {
        var reader = new NrbfReader(options);
        return reader.ReadValue(root, rootShape, "root", 0)
               ?? throw new NrbfFormatException("The root object is null.");
    }

    private static NrbfFormatException Fail(string where, string what) => new($"{where}: {what}");

    /// <summary>
    /// A raw value may arrive bare, wrapped in a PrimitiveTypeRecord, or as some other record. The
    /// first steps reduce wrapped primitives and the null records to plain values, so the checks
    /// below see one form of each.
    /// </summary>
    private object? ReadValue(object? raw, TypeShape shape, string where, int depth)
    {
        // The root is depth 0 and each member, item, key or value adds one, so with the default
        // limit of 64 a value at depth 65 is refused. Reading recurses, so this also bounds the
        // call stack.
        if (depth > _options.MaxDepth) throw Fail(where, "nested too deeply");
        if (raw is PrimitiveTypeRecord p) raw = p.Value;
        if (raw is SerializationRecord { RecordType: SerializationRecordType.ObjectNull or SerializationRecordType.ObjectNullMultiple or SerializationRecordType.ObjectNullMultiple256 })
            raw = null;

        switch (shape.Kind)
        {
            case ShapeKind.Primitive:
                // The runtime type must be exactly the declared one; nothing is widened. An Int16
                // in the stream does not fill an int field, and a null never becomes zero.
                if (raw == null || raw.GetType() != shape.Type) throw Fail(where, $"expected {shape.StreamName}, found {Describe(raw)}");
                return raw;
            case ShapeKind.String:
                if (raw == null) return null;
                if (raw is string s) return s;
                throw Fail(where, $"expected a string, found {Describe(raw)}");
            case ShapeKind.Enum:
                return ReadEnum(raw, shape, where);
        }

        if (raw == null)
        {
            // Only structs reach this with a value type, since primitives and enums were handled
            // above. Classes, lists and dictionaries may be null.
            if (shape.Type.IsValueType) throw Fail(where, $"null where a {shape.SimpleName} is required");
            return null;
        }
        if (raw is not ClassRecord record) throw Fail(where, $"expected a {shape.SimpleName} record, found {Describe(raw)}");
        // A record seen before skips the name check below, so the object's own type is compared
        // instead: the same record may be reached through two members only if both declare the
        // same type.
        if (_mapped.TryGetValue(record.Id, out var already))
        {
            // Value types come back boxed; assigning the box copies the value.
            if (already.GetType() != shape.Type) throw Fail(where, $"record {record.Id} is reached as two different types");
            return already;
        }
        if (!NameMatches(record.TypeName, shape)) throw Fail(where, $"expected {shape.SimpleName}, found {record.TypeName.FullName}");

        return shape.Kind switch
        {
            ShapeKind.Class or ShapeKind.Struct => ReadObject(record, shape, where, depth),
            ShapeKind.List => ReadList(record, shape, where, depth),
            ShapeKind.Dictionary => ReadDictionary(record, shape, where, depth),
            _ => throw Fail(where, $"{shape.Type} cannot be read"),
        };
    }

    /// <summary>
    /// Accepts either a record holding value__ or the bare number, and both must have exactly the
    /// enum's underlying type. The number is not checked against the named constants, so an
    /// undefined value such as 99 passes through.
    /// </summary>
    private static object ReadEnum(object? raw, TypeShape shape, string where)
    {
        object? number = raw;
        if (raw is ClassRecord record)
        {
            if (!NameMatches(record.TypeName, shape)) throw Fail(where, $"expected {shape.SimpleName}, found {record.TypeName.FullName}");
            if (record.MemberNames.Count() != 1 || !record.HasMember("value__")) throw Fail(where, $"{shape.SimpleName} record must hold only value__");
            number = record.GetRawValue("value__");
        }
        var under = shape.MemberShapes[0].Type;
        if (number == null || number.GetType() != under) throw Fail(where, $"expected a {shape.SimpleName} value, found {Describe(number)}");
        return Enum.ToObject(shape.Type, number);
    }

    private object ReadObject(ClassRecord record, TypeShape shape, string where, int depth)
    {
        var names = shape.MemberNames;
        // The count decides whether any member is missing or extra. With equal counts the lookup
        // in the loop below is enough: a stream with {a, c} against fields {a, b} has two of each
        // and fails on b.
        if (record.MemberNames.Count() != names.Length)
        {
            // Looks for a missing name first to give the more exact message; if all are present,
            // the record must hold extra ones.
            foreach (var n in names)
                if (!record.HasMember(n)) throw Fail(where, $"member {n} of {shape.SimpleName} is missing");
            throw Fail(where, $"{shape.SimpleName} has members the game does not know");
        }
        // No constructor or field initialiser runs, so a field left out of the shape, such as a
        // [NonSerialized] one, keeps its zero or null after reading.
        var target = shape.CreateUninitialized();
        _mapped[record.Id] = target;
        for (int i = 0; i < names.Length; i++)
        {
            if (!record.HasMember(names[i])) throw Fail(where, $"member {names[i]} of {shape.SimpleName} is missing");
            var value = ReadValue(record.GetRawValue(names[i]), shape.MemberShapes[i], shape.SimpleName + "." + names[i], depth + 1);
            // For a struct, target is a box, and SetValue writes into that box; the finished box
            // is then what the owner's field copies.
            shape.Fields[i].SetValue(target, value);
        }
        return target;
    }

    /// <summary>
    /// Call this before ArrayValues, since that call materialises the array and the limits should
    /// apply first. Both limits are inclusive: by default a collection of 100,000 passes and
    /// 100,001 fails, and ten of 100,000 reach the total of 1,000,000 exactly.
    /// </summary>
    private void CountElements(int count, string where)
    {
        if (count < 0 || count > _options.MaxCollectionLength) throw Fail(where, $"collection of {count} elements is out of bounds");
        _elements += count;
        if (_elements > _options.MaxTotalElements) throw Fail(where, "too many elements in the stream");
    }

    private object ReadList(ClassRecord record, TypeShape shape, string where, int depth)
    {
        if (!record.HasMember("_items") || !record.HasMember("_size")) throw Fail(where, "list without _items or _size");
        // Besides the two required members only _version is tolerated, and its value is ignored.
        foreach (var n in record.MemberNames)
            if (n is not ("_items" or "_size" or "_version")) throw Fail(where, $"list member {n} is unknown");
        if (record.GetRawValue("_size") is not int size) throw Fail(where, "list _size is not an Int32");
        if (record.GetRawValue("_items") is not ArrayRecord items || items.Rank != 1) throw Fail(where, "list _items is not an array");
        int length = items.Lengths[0];
        // Charges the length of the backing array rather than _size, because the whole array is
        // expanded even when the list uses part of it.
        CountElements(length, where);
        // The backing array may have spare slots, so _size 3 with 4 items is valid and the fourth
        // is never read; _size 5 with 4 items is not.
        if (size < 0 || size > length) throw Fail(where, $"list size {size} does not fit its {length} items");

        // The size is passed as the initial capacity, so the adds below do not regrow the list.
        var list = (IList)Activator.CreateInstance(shape.Type, size)!;
        _mapped[record.Id] = list;
        var element = shape.Element!;
        string at = where + "[]";
        var values = ArrayValues(items, element, at);
        for (int i = 0; i < size; i++) list.Add(ReadValue(values[i], element, at, depth + 1));
        return list;
    }

    private object ReadDictionary(ClassRecord record, TypeShape shape, string where, int depth)
    {
        // Version and Comparer are accepted but not read: the new dictionary always uses the
        // default comparer for its key type.
        foreach (var n in record.MemberNames)
            if (n is not ("Version" or "Comparer" or "HashSize" or "KeyValuePairs")) throw Fail(where, $"dictionary member {n} is unknown");
        var map = (IDictionary)Activator.CreateInstance(shape.Type)!;
        _mapped[record.Id] = map;
        if (!record.HasMember("KeyValuePairs"))
        {
            // A dictionary that never held anything is written without its pairs.
            if (record.HasMember("HashSize") && record.GetRawValue("HashSize") is int hs && hs != 0)
                throw Fail(where, "dictionary with buckets but no KeyValuePairs");
            return map;
        }
        var raw = record.GetRawValue("KeyValuePairs");
        if (raw is SerializationRecord { RecordType: SerializationRecordType.ObjectNull }) raw = null;
        // A null KeyValuePairs gives an empty dictionary, as a missing one does, though here
        // HashSize is not consulted.
        if (raw == null) return map;
        if (raw is not ArrayRecord pairs || pairs.Rank != 1) throw Fail(where, "KeyValuePairs is not an array");
        CountElements(pairs.Lengths[0], where);
        var pairShape = shape.Pair!;
        string at = where + "[]";
        foreach (var item in ArrayValues(pairs, pairShape, at))
        {
            // Pairs are unpacked here rather than through ReadValue, so they get no entry in
            // _mapped and add no depth of their own; the key and the value each count as one level
            // below the dictionary.
            if (item is not ClassRecord pair || !NameMatches(pair.TypeName, pairShape))
                throw Fail(at, $"expected a key/value pair, found {Describe(item)}");
            if (pair.MemberNames.Count() != 2 || !pair.HasMember("key") || !pair.HasMember("value"))
                throw Fail(at, "a key/value pair must hold key and value");
            // The registry allows only string, primitive and enum keys, so a key is complete once
            // read and its hash cannot change while the rest of the graph is filled in.
            var key = ReadValue(pair.GetRawValue("key"), shape.Key!, at + ".key", depth + 1)
                      ?? throw Fail(at, "null key");
            var value = ReadValue(pair.GetRawValue("value"), shape.Value!, at + ".value", depth + 1);
            // Tested before Add so that a repeated key is reported with its place in the graph.
            if (map.Contains(key)) throw Fail(at, $"duplicate key {key}");
            map.Add(key, value);
        }
        return map;
    }

    /// <summary>The slots of a one-dimensional array as raw values (primitives, strings or records).</summary>
    private static IList ArrayValues(ArrayRecord array, TypeShape element, string where)
    {
        // Picks the way to expand the array by how it was stored. Slots from a record array may
        // still be nulls or wrapped primitives; ReadValue settles and type-checks each one
        // afterwards.
        switch (array)
        {
            case SZArrayRecord<string> strings when element.Kind == ShapeKind.String:
                return strings.GetArray();
            case SZArrayRecord<SerializationRecord> records:
                return records.GetArray();
        }
        if (element.Kind == ShapeKind.Primitive)
        {
            try
            {
                // Asks for an array of the exact element type; the exceptions caught below are how
                // a different stored type shows itself, and they become a format error.
                return array.GetArray(element.Type.MakeArrayType(), allowNulls: false);
            }
            catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or InvalidCastException or System.Runtime.Serialization.SerializationException)
            {
                throw Fail(where, $"array is not of {element.StreamName}");
            }
        }
        throw Fail(where, $"array of the wrong kind for {element.SimpleName}");
    }

    // ---- names ----------------------------------------------------------------

    /// <summary>Whether a type name from the stream names this shape: full name, or our short class name.</summary>
    internal static bool NameMatches(TypeName name, TypeShape shape)
    {
        // Generic names are compared piece by piece because their full text embeds the assembly of
        // each argument, which would tie a match to one runtime. Assembly names play no part in
        // any branch.
        switch (shape.Kind)
        {
            case ShapeKind.List:
                return GenericMatches(name, "System.Collections.Generic.List`1", shape.Element!);
            case ShapeKind.Dictionary:
                return GenericMatches(name, "System.Collections.Generic.Dictionary`2", shape.Key!, shape.Value!);
            case ShapeKind.Pair:
                return GenericMatches(name, "System.Collections.Generic.KeyValuePair`2", shape.Key!, shape.Value!);
            case ShapeKind.Primitive:
            case ShapeKind.String:
                return !name.IsConstructedGenericType && name.FullName == shape.StreamName;
            default:
                // Constructed, array, pointer and by-reference names are ruled out first, so only
                // a plain type name gets as far as the comparison.
                if (name.IsConstructedGenericType || name.IsArray || name.IsPointer || name.IsByRef) return false;
                return name.FullName == shape.StreamName || name.FullName == shape.SimpleName;
        }
    }

    /// <summary>
    /// Checks the open definition, then the arguments in order through NameMatches, so nesting
    /// works: for a List&lt;List&lt;int&gt;&gt; the outer call matches List`1 and the recursion
    /// matches the inner List`1 and then System.Int32.
    /// </summary>
    private static bool GenericMatches(TypeName name, string definition, params TypeShape[] args)
    {
        if (!name.IsConstructedGenericType) return false;
        if (name.GetGenericTypeDefinition().FullName != definition) return false;
        var actual = name.GetGenericArguments();
        if (actual.Length != args.Length) return false;
        for (int i = 0; i < args.Length; i++)
            if (!NameMatches(actual[i], args[i])) return false;
        return true;
    }

    private static string Describe(object? raw) => raw switch
    {
        null => "null",
        ClassRecord c => c.TypeName.FullName,
        SerializationRecord r => r.RecordType.ToString(),
        _ => raw.GetType().Name,
    };
}
