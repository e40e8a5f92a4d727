/*
 * Serialises an object graph by working through a queue of records. Write checks the root and
 * starts WriteGraph, which emits the header and the library records, then drains _pending. Writing
 * one record emits a reference for each object it meets, and RefId assigns that object an id and
 * queues it on first sight, so references usually point forward to records not yet written. Lists
 * and dictionaries queue their item arrays as separate records in the same way. All ids come from
 * _nextId, and the id tables decide whether something is written in full or only referred to. The
 * graph must not change while it is being written.
 */
using System.Collections;
using System.Text;

namespace HorizonMiner.Engine.Serialization;

/// <summary>
/// Writes an object graph as one MS-NRBF stream in the layout the standard .NET binary formatter used:
/// reference objects (classes, lists, dictionaries) as top-level records reached by member references,
/// value types (structs, enums as a record with "value__", key/value pairs) nested where they are used,
/// strings once each, class metadata once per type (later records point back to it).
/// </summary>
internal sealed class NrbfWriter
{
    private enum Rec : byte
    {
        Header = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6, BinaryArray = 7, MemberReference = 9, ObjectNull = 10, MessageEnd = 11,
        BinaryLibrary = 12, ArraySinglePrimitive = 15, ArraySingleString = 17,
    }

    private enum BinType : byte { Primitive = 0, String = 1, Object = 2, SystemClass = 3, Class = 4, ObjectArray = 5, StringArray = 6, PrimitiveArray = 7 }

    /// <summary>
    /// Says which writer method a queued entry needs: a list and its items array are two records
    /// with two ids, and so are a dictionary and its pairs array.
    /// </summary>
    private enum PendingKind { Object, ListItems, DictionaryPairs, Comparer }

    private readonly struct Pending
    {
        public Pending(PendingKind kind, int id, object? value, TypeShape shape)
        {
            Kind = kind; Id = id; Value = value; Shape = shape;
        }
        public readonly PendingKind Kind;
        public readonly int Id;
        public readonly object? Value;
        /// <summary>
        /// The shape of the owning collection for ListItems and DictionaryPairs; WriteGraph takes
        /// the element or pair shape out of it when the entry comes up.
        /// </summary>
        public readonly TypeShape Shape;
    }

    private readonly BinaryWriter _w;
    private readonly NrbfTypeRegistry _registry;
    /// <summary>
    /// Compares by reference, so two distinct objects that are Equal stay two objects after
    /// reading, and one object reached twice stays one.
    /// </summary>
    private readonly Dictionary<object, int> _objectIds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Strings are matched by content instead, so equal text is stored once even when it comes from
    /// different instances.
    /// </summary>
    private readonly Dictionary<string, int> _stringIds = new(StringComparer.Ordinal);
    /// <summary>
    /// Stream name to the id of the first record of that type, the one that carries the member
    /// names and types.
    /// </summary>
    private readonly Dictionary<string, int> _metadataIds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _libraryIds = new(StringComparer.Ordinal);
    /// <summary>
    /// Comparers have no object behind them in the graph, so they are shared by type name: two
    /// dictionaries with string keys refer to one comparer record.
    /// </summary>
    private readonly Dictionary<string, int> _comparerIds = new(StringComparer.Ordinal);
    private readonly Queue<Pending> _pending = new();
    /// <summary>
    /// One sequence serves objects, strings, libraries, arrays and nested values, so no two records
    /// in the stream share an id.
    /// </summary>
    private int _nextId = 1;

    private NrbfWriter(Stream output, NrbfTypeRegistry registry)
    {
        // The strict encoding throws on text that is not valid UTF-16, such as a lone surrogate,
        // rather than storing a replacement character. The caller's stream stays open.
        _w = new BinaryWriter(output, new UTF8Encoding(false, true), leaveOpen: true);
        _registry = registry;
    }

    public static void Write(Stream output, object root, NrbfTypeRegistry registry)
    {
        // Uses the root's runtime type, so an unregistered class throws here, before any output. A
        // list or dictionary has a shape but is refused as a root.
        var shape = registry.GetShape(root.GetType());
        if (shape.Kind != ShapeKind.Class) throw new ArgumentException("The root of a stream must be a registered class.", nameof(root));
        var writer = new NrbfWriter(output, registry);
        writer.WriteGraph(root, shape);
    }

    private void WriteGraph(object root, TypeShape rootShape)
    {
        // Comes first because the header must name the root's id, which is 1 here, and because
        // this call puts the first entry in the queue.
        int rootId = RefId(root, rootShape, out _);
        _w.Write((byte)Rec.Header);
        _w.Write(rootId);
        _w.Write(-1); // header id
        _w.Write(1);  // major version
        _w.Write(0);  // minor version

        // Every library the graph can name, up front, so each class record finds its library already defined.
        var libraries = new List<string>();
        // Walks declared types, not values. That is enough because WriteValue refuses an object
        // whose type differs from the declared one.
        CollectLibraries(rootShape, libraries, new HashSet<TypeShape>());
        foreach (var lib in libraries)
        {
            int id = _nextId++;
            _libraryIds[lib] = id;
            _w.Write((byte)Rec.BinaryLibrary);
            _w.Write(id);
            _w.Write(lib);
        }

        // Entries add further entries while they are written, and the loop ends because RefId
        // queues an object only once, even in a cyclic graph. Using a queue also keeps a long
        // chain of objects from deepening the call stack.
        while (_pending.Count > 0)
        {
            var p = _pending.Dequeue();
            switch (p.Kind)
            {
                case PendingKind.Object: WriteTopLevel(p.Value!, p.Shape, p.Id); break;
                case PendingKind.ListItems: WriteListItems((IList)p.Value!, p.Shape.Element!, p.Id); break;
                case PendingKind.DictionaryPairs: WritePairs((IDictionary)p.Value!, p.Shape.Pair!, p.Id); break;
                case PendingKind.Comparer: WriteClassHeader(p.Shape, p.Id); break;
            }
        }
        _w.Write((byte)Rec.MessageEnd);
        _w.Flush();
    }

    private static void CollectLibraries(TypeShape shape, List<string> libraries, HashSet<TypeShape> seen)
    {
        // Shapes can refer to themselves, so visited ones are skipped to end the recursion.
        if (!seen.Add(shape)) return;
        // A system shape adds no library but is still walked below: a List<T> is a system type
        // while its element may come from the game's own assembly.
        if (!shape.IsSystem && !libraries.Contains(shape.Library)) libraries.Add(shape.Library);
        foreach (var m in shape.MemberShapes) CollectLibraries(m, libraries, seen);
        if (shape.Element != null) CollectLibraries(shape.Element, libraries, seen);
        if (shape.Pair != null) CollectLibraries(shape.Pair, libraries, seen);
    }

    /// <summary>
    /// The id is handed out at the first reference and the record follows when the queue reaches
    /// it. A later reference to the same object gets the same id and queues nothing.
    /// </summary>
    private int RefId(object value, TypeShape shape, out bool isNew)
    {
        if (_objectIds.TryGetValue(value, out int id))
        {
            isNew = false;
            return id;
        }
        id = _nextId++;
        _objectIds[value] = id;
        _pending.Enqueue(new Pending(PendingKind.Object, id, value, shape));
        isNew = true;
        return id;
    }

    private void WriteTopLevel(object value, TypeShape shape, int id)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Class:
                WriteClassHeader(shape, id);
                WriteMembers(value, shape);
                break;
            case ShapeKind.List:
                WriteList((IList)value, shape, id);
                break;
            case ShapeKind.Dictionary:
                WriteDictionary((IDictionary)value, shape, id);
                break;
            default:
                throw new InvalidOperationException($"{shape.Type} is not written by reference.");
        }
    }

    // ---- class records ----------------------------------------------------------

    private void WriteClassHeader(TypeShape shape, int id)
    {
        // A type described earlier in the stream needs only this record's id and the id of the
        // record holding its metadata; the member values follow in the same order.
        if (_metadataIds.TryGetValue(shape.StreamName, out int metadataId))
        {
            _w.Write((byte)Rec.ClassWithId);
            _w.Write(id);
            _w.Write(metadataId);
            return;
        }
        // The key is the stream name and the value is this record's own id, so the first instance
        // doubles as the description for later ones.
        _metadataIds[shape.StreamName] = id;
        var names = shape.MemberNames;
        var shapes = shape.MemberShapes;
        _w.Write((byte)(shape.IsSystem ? Rec.SystemClassWithMembersAndTypes : Rec.ClassWithMembersAndTypes));
        _w.Write(id);
        _w.Write(shape.StreamName);
        _w.Write(names.Length);
        foreach (var n in names) _w.Write(n);
        // The format wants all names, then all binary types, then all additional information,
        // hence three separate loops. For members int hp and string name the types are 0 and 1,
        // and the additional part is just the Int32 code 8, since a string adds nothing.
        for (int i = 0; i < names.Length; i++) _w.Write((byte)MemberBinType(shapes[i]));
        for (int i = 0; i < names.Length; i++) WriteAdditionalInfo(shapes[i], arrayOf: false);
        // The lookup succeeds because CollectLibraries covered each declared type before the first
        // class record.
        if (!shape.IsSystem) _w.Write(_libraryIds[shape.Library]);
    }

    /// <summary>
    /// Lists and dictionaries count as system classes; registered classes, structs and enums as
    /// classes with a library.
    /// </summary>
    private static BinType MemberBinType(TypeShape s) => s.Kind switch
    {
        ShapeKind.Primitive => BinType.Primitive,
        ShapeKind.String => BinType.String,
        _ => s.IsSystem ? BinType.SystemClass : BinType.Class,
    };

    /// <summary>The type information after a member's or an array's binary type.</summary>
    private void WriteAdditionalInfo(TypeShape s, bool arrayOf)
    {
        // A list's _items member is declared as an array, so its type name gets "[]"; the header
        // of the array itself names the bare element type.
        string suffix = arrayOf ? "[]" : "";
        switch (s.Kind)
        {
            case ShapeKind.Primitive:
                _w.Write((byte)s.Code);
                break;
            case ShapeKind.String:
                break;
            default:
                _w.Write(s.StreamName + suffix);
                if (!s.IsSystem) _w.Write(_libraryIds[s.Library]);
                break;
        }
    }

    /// <summary>
    /// Values go out with no names or separators, so their order must match the member list in the
    /// type's metadata; Fields and MemberShapes share the index that ensures it.
    /// </summary>
    private void WriteMembers(object value, TypeShape shape)
    {
        var fields = shape.Fields;
        for (int i = 0; i < fields.Length; i++) WriteValue(fields[i].GetValue(value), shape.MemberShapes[i]);
    }

    /// <summary>A value in a member or array slot of the given declared shape.</summary>
    private void WriteValue(object? value, TypeShape shape)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Primitive:
                WritePrimitive(value!, shape.Code);
                return;
            case ShapeKind.String:
                WriteString((string?)value);
                return;
            case ShapeKind.Enum:
                // An enum is a nested record with its own id whose single member is the number.
                // ChangeType yields a boxed value of the underlying type, so a byte enum becomes a
                // boxed byte, as the cast in WritePrimitive expects.
                WriteClassHeader(shape, _nextId++);
                WritePrimitive(Convert.ChangeType(value!, shape.MemberShapes[0].Type, System.Globalization.CultureInfo.InvariantCulture), shape.Code);
                return;
            case ShapeKind.Struct:
                // Each struct value takes a fresh id even when equal to another, because the
                // reader keys mapped objects by record id.
                WriteClassHeader(shape, _nextId++);
                WriteMembers(value!, shape);
                return;
            default:
                if (value == null)
                {
                    _w.Write((byte)Rec.ObjectNull);
                    return;
                }
                // Shapes are compared by reference, which works because the registry caches one
                // per type. A derived or otherwise different object is refused, since the reader
                // accepts only the declared type for a member.
                var actual = value.GetType() == shape.Type ? shape : _registry.GetShape(value.GetType());
                if (actual != shape) throw new InvalidOperationException($"A {value.GetType()} stands where a {shape.Type} is declared.");
                _w.Write((byte)Rec.MemberReference);
                _w.Write(RefId(value, shape, out _));
                return;
        }
    }

    /// <summary>
    /// The first occurrence carries the text in place, and later ones are references to its id.
    /// Null has its own record, so it stays distinct from an empty string.
    /// </summary>
    private void WriteString(string? value)
    {
        if (value == null)
        {
            _w.Write((byte)Rec.ObjectNull);
            return;
        }
        if (_stringIds.TryGetValue(value, out int id))
        {
            _w.Write((byte)Rec.MemberReference);
            _w.Write(id);
            return;
        }
        id = _nextId++;
        _stringIds[value] = id;
        _w.Write((byte)Rec.BinaryObjectString);
        _w.Write(id);
        _w.Write(value);
    }

    /// <summary>
    /// Each cast unboxes, so the value must already have exactly the type the code stands for; the
    /// width written is what a reader expects from the code alone.
    /// </summary>
    private void WritePrimitive(object value, PrimitiveCode code)
    {
        switch (code)
        {
            case PrimitiveCode.Boolean: _w.Write((bool)value); break;
            case PrimitiveCode.Byte: _w.Write((byte)value); break;
            case PrimitiveCode.SByte: _w.Write((sbyte)value); break;
            case PrimitiveCode.Int16: _w.Write((short)value); break;
            case PrimitiveCode.UInt16: _w.Write((ushort)value); break;
            case PrimitiveCode.Int32: _w.Write((int)value); break;
            case PrimitiveCode.UInt32: _w.Write((uint)value); break;
            case PrimitiveCode.Int64: _w.Write((long)value); break;
            case PrimitiveCode.UInt64: _w.Write((ulong)value); break;
            case PrimitiveCode.Single: _w.Write((float)value); break;
            case PrimitiveCode.Double: _w.Write((double)value); break;
            default: throw new InvalidOperationException($"Primitive {code} is not supported.");
        }
    }

    // ---- containers ---------------------------------------------------------------

    private static readonly string[] ListMembers = { "_items", "_size", "_version" };
    /// <summary>
    /// WriteDictionary writes the types and the values in this order, so a change here must be
    /// repeated in both places.
    /// </summary>
    private static readonly string[] DictionaryMembers = { "Version", "Comparer", "HashSize", "KeyValuePairs" };

    private void WriteList(IList list, TypeShape shape, int id)
    {
        var element = shape.Element!;
        // Lists write their own metadata instead of using WriteClassHeader, because a list's shape
        // has no MemberNames; these members belong to the stream layout and not to fields found by
        // reflection.
        if (!_metadataIds.ContainsKey(shape.StreamName))
        {
            // _items is T[]: strings and primitives have their own array kinds, everything else names its element type.
            BinType itemsType = element.Kind switch
            {
                ShapeKind.String => BinType.StringArray,
                ShapeKind.Primitive => BinType.PrimitiveArray,
                _ => element.IsSystem ? BinType.SystemClass : BinType.Class,
            };
            _metadataIds[shape.StreamName] = id;
            _w.Write((byte)Rec.SystemClassWithMembersAndTypes);
            _w.Write(id);
            _w.Write(shape.StreamName);
            _w.Write(3);
            foreach (var n in ListMembers) _w.Write(n);
            // Binary types of _items, _size and _version in turn, followed by their additional
            // information in the same order; a string array has none.
            _w.Write((byte)itemsType);
            _w.Write((byte)BinType.Primitive);
            _w.Write((byte)BinType.Primitive);
            if (itemsType == BinType.PrimitiveArray) _w.Write((byte)element.Code);
            else if (itemsType != BinType.StringArray) WriteAdditionalInfo(element, arrayOf: true);
            _w.Write((byte)PrimitiveCode.Int32);
            _w.Write((byte)PrimitiveCode.Int32);
        }
        else
        {
            _w.Write((byte)Rec.ClassWithId);
            _w.Write(id);
            _w.Write(_metadataIds[shape.StreamName]);
        }
        // Reserves the array's id now and refers to it, while the array itself is written when the
        // queue reaches it.
        int itemsId = _nextId++;
        _w.Write((byte)Rec.MemberReference);
        _w.Write(itemsId);
        _pending.Enqueue(new Pending(PendingKind.ListItems, itemsId, list, shape));
        // _size equals the length of the array written later, as no spare capacity is stored, and
        // _version is always 0.
        _w.Write(list.Count);
        _w.Write(0);
    }

    /// <summary>
    /// Reads the count afresh, some time after WriteList stored it as _size, so a list changed in
    /// between would give a stream that contradicts itself.
    /// </summary>
    private void WriteListItems(IList list, TypeShape element, int id)
    {
        int count = list.Count;
        switch (element.Kind)
        {
            case ShapeKind.String:
                _w.Write((byte)Rec.ArraySingleString);
                _w.Write(id);
                _w.Write(count);
                for (int i = 0; i < count; i++) WriteString((string?)list[i]);
                break;
            case ShapeKind.Primitive:
                _w.Write((byte)Rec.ArraySinglePrimitive);
                _w.Write(id);
                _w.Write(count);
                _w.Write((byte)element.Code);
                for (int i = 0; i < count; i++) WritePrimitive(list[i]!, element.Code);
                break;
            default:
                WriteArrayHeader(id, count, element);
                // Structs and enums are nested in their slots, while classes and containers become
                // references or a null record per empty slot.
                for (int i = 0; i < count; i++) WriteValue(list[i], element);
                break;
        }
    }

    /// <summary>
    /// Strings and primitives never come this way, because they have dedicated array records; that
    /// is why the type is only ever a system class or a class.
    /// </summary>
    private void WriteArrayHeader(int id, int count, TypeShape element)
    {
        _w.Write((byte)Rec.BinaryArray);
        _w.Write(id);
        _w.Write((byte)0); // single-dimensional
        _w.Write(1);       // rank
        _w.Write(count);
        _w.Write((byte)(element.IsSystem ? BinType.SystemClass : BinType.Class));
        WriteAdditionalInfo(element, arrayOf: false);
    }

    /// <summary>
    /// Follows the same plan as WriteList: metadata or a pointer to it, then the four values, with
    /// the comparer and the pairs array left to the queue.
    /// </summary>
    private void WriteDictionary(IDictionary map, TypeShape shape, int id)
    {
        var pair = shape.Pair!;
        int count = map.Count;
        if (!_metadataIds.ContainsKey(shape.StreamName))
        {
            _metadataIds[shape.StreamName] = id;
            _w.Write((byte)Rec.SystemClassWithMembersAndTypes);
            _w.Write(id);
            _w.Write(shape.StreamName);
            _w.Write(4);
            foreach (var n in DictionaryMembers) _w.Write(n);
            _w.Write((byte)BinType.Primitive);
            _w.Write((byte)BinType.SystemClass);
            _w.Write((byte)BinType.Primitive);
            _w.Write((byte)BinType.SystemClass);
            // Additional information in member order: Int32 for Version, the comparer's class
            // name, Int32 for HashSize and the pair array's type name.
            _w.Write((byte)PrimitiveCode.Int32);
            _w.Write(shape.ComparerName!);
            _w.Write((byte)PrimitiveCode.Int32);
            _w.Write(pair.StreamName + "[]");
        }
        else
        {
            _w.Write((byte)Rec.ClassWithId);
            _w.Write(id);
            _w.Write(_metadataIds[shape.StreamName]);
        }
        _w.Write(count); // Version
        if (!_comparerIds.TryGetValue(shape.ComparerName!, out int comparerId))
        {
            comparerId = _nextId++;
            _comparerIds[shape.ComparerName!] = comparerId;
            // WriteClassHeader uses only the stream name, the member arrays and IsSystem, so
            // typeof(object) does not reach the stream. With no members the record is just a
            // header, which is why the queue entry has a null value.
            var comparerShape = new TypeShape(typeof(object), ShapeKind.Class, shape.ComparerName!, NrbfTypeRegistry.CoreLibrary, isSystem: true);
            _pending.Enqueue(new Pending(PendingKind.Comparer, comparerId, null, comparerShape));
        }
        _w.Write((byte)Rec.MemberReference);
        _w.Write(comparerId);
        // An empty dictionary stores 0 and still gets a pairs array of length 0, which the reader
        // turns back into an empty dictionary.
        _w.Write(count == 0 ? 0 : HashSize(count));
        int pairsId = _nextId++;
        _w.Write((byte)Rec.MemberReference);
        _w.Write(pairsId);
        _pending.Enqueue(new Pending(PendingKind.DictionaryPairs, pairsId, map, shape));
    }

    /// <summary>
    /// Each pair is a nested record with a fresh id, its key before its value as in the shape's
    /// MemberNames. The first pair of a type in the stream carries the metadata and later ones
    /// refer to it.
    /// </summary>
    private void WritePairs(IDictionary map, TypeShape pair, int id)
    {
        WriteArrayHeader(id, map.Count, pair);
        var e = map.GetEnumerator();
        while (e.MoveNext())
        {
            WriteClassHeader(pair, _nextId++);
            WriteValue(e.Key, pair.Key!);
            WriteValue(e.Value, pair.Value!);
        }
    }

    /// <summary>The bucket count a dictionary of this size would have: the smallest prime of at least the count.</summary>
    private static int HashSize(int count)
    {
        // Starts at the first odd number not below the count and tries odd numbers only, so odd
        // divisors suffice. A count of 8 starts at 9, which 3 divides, and then 11 is returned;
        // counts of 1 and 2 both give 3.
        for (int n = Math.Max(3, count | 1); ; n += 2)
        {
            bool prime = true;
            for (int d = 3; d * d <= n; d += 2)
                if (n % d == 0) { prime = false; break; }
            if (prime) return n;
        }
    }
}
