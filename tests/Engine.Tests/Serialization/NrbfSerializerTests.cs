/*
 * Checks the NRBF serializer from both sides. The round-trip class writes a populated fixture
 * graph, reads it back, writes the copy again, and also hands the bytes to the System.Formats.Nrbf
 * decoder so that the writer isn't judged only by its own reader. The damaged-input class builds
 * broken, foreign or over-limit streams by case name and expects NrbfFormatException for each.
 * Both work with the registry from NrbfFixtures, which decides the types that may be written or
 * read, and some cases use a second registry to write what the shared one would refuse.
 */
using System.Formats.Nrbf;
using HorizonMiner.Engine.Serialization;

namespace HorizonMiner.Engine.Tests.Serialization;

public class NrbfRoundTripTests
{
    private readonly NrbfTypeRegistry _registry = NrbfFixtures.Registry();

    [Fact]
    public void RoundTrip_PopulatedGraph_ReadsEqual()
    {
        var original = NrbfFixtures.Populated();
        var bytes = NrbfSerializer.Serialize(original, _registry);
        var copy = NrbfSerializer.Deserialize<Fixture>(bytes, _registry);

        Assert.Equal(original.Count, copy.Count);
        Assert.Equal(original.Stamp, copy.Stamp);
        Assert.True(copy.Enabled);
        Assert.Equal(original.Ratio, copy.Ratio);
        Assert.Equal("Grüße, 世界", copy.Title);
        Assert.Null(copy.Missing);
        Assert.Equal(Rank.Gold, copy.Rank);
        // Transient isn't among the member names the decoder test lists, so it is not written and
        // the copy holds the int default.
        Assert.Equal(0, copy.Transient);
        Assert.Equal(new[] { "ship_α", "ship_b" }, copy.Items.Select(i => i.Id));
        Assert.Equal("hull 🚀", copy.Items[0].Note);
        Assert.Equal(72.5f, copy.Items[0].Health);
        // The pairs are compared as a sequence, so the dictionary must also enumerate in its
        // original order after reading.
        Assert.Equal(new[] { (Rank.Gold, 2), (Rank.Bronze, 0) }, copy.Items[0].Tiers.Select(kv => (kv.Key, kv.Value)));
        Assert.Empty(copy.Items[1].Tiers);
        Assert.Same(copy.Items[0], copy.Single); // one object reached twice stays one object
        // Identity must hold across different containers too: the second item is reached through
        // the Items list and again through a list inside a dictionary.
        Assert.Same(copy.Items[1], copy.ItemsByKey["fleet"][0]);
        Assert.Equal(original.Tags, copy.Tags);
        Assert.Equal(original.Ranks, copy.Ranks);
        Assert.Equal(original.Names, copy.Names);
        Assert.Equal(original.Numbers, copy.Numbers);
        Assert.Equal(original.Floats, copy.Floats);
        Assert.Equal(new[] { "a", "b" }, copy.Groups["section"]);
        Assert.Empty(copy.Groups["none"]);
        Assert.Empty(copy.Empty);

        // Writing the copy gives the same bytes: nothing drifts between saves.
        Assert.Equal(bytes, NrbfSerializer.Serialize(copy, _registry));
    }

    [Fact]
    public void StandardDecoder_ReadsOurBytes_WithClassAndMemberNames()
    {
        var bytes = NrbfSerializer.Serialize(NrbfFixtures.Populated(), _registry);
        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes));

        Assert.Equal(typeof(Fixture).FullName, root.TypeName.FullName);
        Assert.Equal(typeof(Fixture).Assembly.GetName().Name, root.TypeName.AssemblyName!.Name);
        // The sequence comparison fixes the member order as well as the names. Adding, renaming or
        // moving a serialized member of Fixture breaks this check.
        Assert.Equal(new[] { "Count", "Stamp", "Enabled", "Ratio", "Title", "Missing", "Rank", "Single", "Items", "Tags",
            "Ranks", "Names", "Numbers", "Floats", "Groups", "ItemsByKey", "Empty" }, root.MemberNames);
        Assert.Equal(-3, root.GetInt32("Count"));
        Assert.Equal("Grüße, 世界", root.GetString("Title"));

        // An enum is written as a class record with a single value__ member that holds its number,
        // so it is read with GetClassRecord and not with GetInt32 on the root.
        var rank = root.GetClassRecord("Rank")!;
        Assert.Equal(typeof(Rank).FullName, rank.TypeName.FullName);
        Assert.Equal(7, rank.GetInt32("value__"));

        var items = root.GetClassRecord("Items")!;
        // Only the start is compared because the full name goes on with the type arguments.
        Assert.StartsWith("System.Collections.Generic.List`1", items.TypeName.FullName);
        // Framework types must carry the mscorlib name in the stream, although List lives in
        // another assembly at run time on modern .NET.
        Assert.Equal("mscorlib", items.TypeName.AssemblyName!.Name);
        Assert.Equal(new[] { "_items", "_size", "_version" }, items.MemberNames);
        Assert.Equal(2, items.GetInt32("_size"));
        var array = (SZArrayRecord<SerializationRecord>)items.GetArrayRecord("_items")!;
        var first = (ClassRecord)array.GetArray()[0]!;
        Assert.Equal("ship_α", first.GetString("Id"));

        var names = root.GetClassRecord("Names")!;
        // The array has exactly three entries, so no spare list capacity is written here, and the
        // repeated string comes back in both of its places.
        Assert.Equal(new[] { "ship_α", "", "ship_α" }, ((SZArrayRecord<string>)names.GetArrayRecord("_items")!).GetArray());

        var floats = root.GetClassRecord("Floats")!;
        Assert.StartsWith("System.Collections.Generic.Dictionary`2", floats.TypeName.FullName);
        // Dictionaries are stored through these four members, with the entries as an array of
        // KeyValuePair records, so the first entry is pairs[0].
        Assert.Equal(new[] { "Version", "Comparer", "HashSize", "KeyValuePairs" }, floats.MemberNames);
        var pairs = ((SZArrayRecord<SerializationRecord>)floats.GetArrayRecord("KeyValuePairs")!).GetArray();
        var pair = (ClassRecord)pairs[0]!;
        Assert.StartsWith("System.Collections.Generic.KeyValuePair`2", pair.TypeName.FullName);
        Assert.Equal("active_reminder_notification", pair.GetString("key"));
        Assert.Equal(-1f, pair.GetSingle("value"));
    }
}

public class NrbfDamagedInputTests
{
    private static readonly NrbfTypeRegistry Registry = NrbfFixtures.Registry();

    /// <summary>
    /// Each row pairs a case name with a fragment that must occur in the error message. A new name
    /// needs a matching case in Make, which otherwise throws ArgumentException and fails the test.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "empty", "Not an MS-NRBF" },
        { "random", "Not an MS-NRBF" },
        { "header only", "" },
        { "truncated early", "" },
        { "truncated middle", "" },
        { "truncated end", "" },
        { "foreign root", "not Fixture" },
        { "unregistered root", "not Fixture" },
        { "missing member", "is missing" },
        { "member of another type", "Item.Id: expected a string" },
        { "flipped bytes", "" },
        { "oversized", "allowed" },
        { "collection too long", "out of bounds" },
    };

    private static byte[] Good() => NrbfSerializer.Serialize(NrbfFixtures.Populated(), Registry);

    private static (byte[] bytes, NrbfReadOptions? options) Make(string name)
    {
        var good = Good();
        // The fixed seed keeps the noise the same from run to run, so a failure can be repeated.
        var rng = new Random(1234);
        switch (name)
        {
            case "empty": return (Array.Empty<byte>(), null);
            case "random":
                var noise = new byte[4096];
                rng.NextBytes(noise);
                return (noise, null);
            // An NRBF header record is 17 bytes long: one for the record type and four Int32
            // fields. The input therefore stops before the root record.
            case "header only": return (good[..17], null);
            case "truncated early": return (good[..40], null);
            case "truncated middle": return (good[..(good.Length / 2)], null);
            // Dropping one byte removes the record that ends the message, so a stream whose
            // objects are complete must still be refused.
            case "truncated end": return (good[..^1], null);
            // Stranger can be written with the shared registry, so the type itself is known. The
            // read must fail only because the root isn't the requested Fixture.
            case "foreign root": return (NrbfSerializer.Serialize(new Stranger { Count = 1 }, Registry), null);
            case "unregistered root":
                // A separate registry lets the writer accept Unlisted, while the reader still uses
                // the shared one.
                var other = new NrbfTypeRegistry().Register<Unlisted>();
                return (NrbfSerializer.Serialize(new Unlisted(), other), null);
            case "missing member":
                // The old class is registered under the current Fixture's full name, so the type
                // check passes and the read fails on a member that the old class lacks.
                return (NrbfSerializer.Serialize(new Old.Fixture { Count = 4 }, new NrbfTypeRegistry().Register<Old.Fixture>(typeof(Fixture).FullName)), null);
            case "member of another type":
                // An Items list whose Item records carry an Int32 Id where the game expects a string.
                var mixed = new NrbfTypeRegistry().Register<Mistyped.Fixture>(typeof(Fixture).FullName).Register<Old.Item>(typeof(Item).FullName).Register<Rank>().WithTag();
                var m = new Mistyped.Fixture();
                m.Items.Add(new Old.Item { Id = 5 });
                return (NrbfSerializer.Serialize(m, mixed), null);
            case "flipped bytes":
                var flipped = (byte[])good.Clone();
                // Starting at 30 leaves the 17-byte header intact, so the damage lies in the
                // records. XOR with a nonzero value is certain to change each chosen byte: 30, 37,
                // 44 and so on.
                for (int i = 30; i < flipped.Length; i += 7) flipped[i] ^= 0x5A;
                return (flipped, null);
            // The limit is one byte below the real length of a valid stream, so size alone causes
            // the failure.
            case "oversized": return (good, new NrbfReadOptions { MaxBytes = good.Length - 1 });
            // The fixture's Names list has three entries, one more than this limit allows.
            case "collection too long": return (good, new NrbfReadOptions { MaxCollectionLength = 2 });
            default: throw new ArgumentException(name);
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Deserialize_DamagedInput_FailsWithFormatError(string name, string reason)
    {
        // The input is built outside Assert.Throws, so an exception while preparing it can't pass
        // for the expected one.
        var (bytes, options) = Make(name);
        var error = Assert.Throws<NrbfFormatException>(() => NrbfSerializer.Deserialize<Fixture>(bytes, Registry, options));
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void Deserialize_StreamNamingAnUnknownType_NeverCreatesIt()
    {
        Unlisted.Constructed = 0;
        var bytes = NrbfSerializer.Serialize(new Unlisted(), new NrbfTypeRegistry().Register<Unlisted>());
        // Building the object to serialize has just raised the counter, so it is cleared again to
        // count only what reading creates.
        Unlisted.Constructed = 0;
        Assert.Throws<NrbfFormatException>(() => NrbfSerializer.Deserialize<Fixture>(bytes, Registry));
        Assert.Equal(0, Unlisted.Constructed);
    }

    [Fact]
    public void Serialize_UnregisteredClass_Refused()
    {
        // The registry binds the writer as well, but a refusal there is InvalidOperationException,
        // since the caller and not the data is at fault.
        Assert.Throws<InvalidOperationException>(() => NrbfSerializer.Serialize(new Unlisted(), Registry));
    }
}

[Serializable]
public sealed class Unlisted
{
    /// <summary>
    /// Static, so every construction in the process counts. The tests that use it share one class,
    /// which xUnit runs one test at a time by default.
    /// </summary>
    public static int Constructed;
    public int Value = 1;
    public Unlisted() { Constructed++; }
}

