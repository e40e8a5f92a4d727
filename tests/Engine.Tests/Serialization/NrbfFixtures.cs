/*
 * Provides the classes, type registry and sample data for the serialization tests. Populated
 * builds a Fixture graph with shared objects, nulls, empty collections and non-ASCII text, and
 * Registry lists the types a reader may meet. The Old and Mistyped namespaces reuse the class
 * names with other members, so a stream can be matched against a class of the same simple name but
 * a different shape.
 */
using HorizonMiner.Engine.Serialization;

namespace HorizonMiner.Engine.Tests.Serialization
{
    /// <summary>
    /// Gold is the third member but has the value 7, so mixing up position and value would show.
    /// </summary>
    public enum Rank { None = 0, Bronze = 1, Gold = 7 }

    [Serializable]
    public struct Tag
    {
        public string Id;
        public bool Flag;
    }

    [Serializable]
    public sealed class Item
    {
        public string? Id;
        public float Health;
        public Dictionary<Rank, int> Tiers = new();
        public string? Note;
    }

    [Serializable]
    public sealed class Fixture
    {
        public int Count;
        public long Stamp;
        public bool Enabled;
        public double Ratio;
        public string? Title;
        /// <summary>
        /// Populated leaves this null, to cover a null string between fields that have values.
        /// </summary>
        public string? Missing;
        public Rank Rank;
        public Item? Single;
        public List<Item> Items = new();
        public List<Tag> Tags = new();
        public List<Rank> Ranks = new();
        public List<string> Names = new();
        public List<int> Numbers = new();
        public Dictionary<string, float> Floats = new();
        public Dictionary<string, List<string>> Groups = new();
        public Dictionary<string, List<Item>> ItemsByKey = new();
        public Dictionary<string, long> Empty = new();
        /// <summary>
        /// Populated sets this to 99, so a serializer that ignored the attribute would be noticed
        /// when the value came back.
        /// </summary>
        [NonSerialized] public int Transient;
    }

    /// <summary>A different root class that a stream may carry instead of the expected one.</summary>
    [Serializable]
    public sealed class Stranger
    {
        public int Count;
    }

    public static class NrbfFixtures
    {
        /// <summary>
        /// Builds a new registry on each call, so a test can add to its own without affecting
        /// another.
        /// </summary>
        public static NrbfTypeRegistry Registry() => new NrbfTypeRegistry()
            .Register<Fixture>().Register<Item>().Register<Tag>().Register<Rank>().Register<Stranger>();

        public static NrbfTypeRegistry WithTag(this NrbfTypeRegistry r) => r.Register<Tag>();

        public static Fixture Populated()
        {
            var a = new Item { Id = "ship_α", Health = 72.5f, Note = "hull 🚀" };
            // Gold goes in before Bronze, against numeric order, and Bronze holds 0, so an entry
            // with a default value has to be kept as well.
            a.Tiers[Rank.Gold] = 2;
            a.Tiers[Rank.Bronze] = 0;
            var b = new Item { Id = "ship_b", Health = 0f };
            var f = new Fixture
            {
                Count = -3,
                Stamp = 1_767_225_600L,
                Enabled = true,
                Ratio = 0.125,
                Title = "Grüße, 世界",
                Rank = Rank.Gold,
                Single = a,
                Transient = 99,
            };
            // The same instance as Single, so the graph holds one object reached by two paths.
            // Item b is likewise shared between Items and ItemsByKey.
            f.Items.Add(a);
            f.Items.Add(b);
            f.Tags.Add(new Tag { Id = "event_game_gems", Flag = false });
            f.Tags.Add(new Tag { Id = "step_meta_outro", Flag = true });
            f.Ranks.AddRange(new[] { Rank.Bronze, Rank.Gold, Rank.None });
            // Holds an empty string and a repeated one, which also equals the Id of item a.
            f.Names.AddRange(new[] { "ship_α", "", "ship_α" });
            f.Numbers.AddRange(new[] { 1, -1, int.MaxValue });
            f.Floats["active_reminder_notification"] = -1f;
            f.Floats["volume"] = 0.75f;
            f.Groups["section"] = new List<string> { "a", "b" };
            // An empty list as a value differs from a missing key, and both the key and the list
            // must survive.
            f.Groups["none"] = new List<string>();
            f.ItemsByKey["fleet"] = new List<Item> { b };
            return f;
        }
    }
}

namespace HorizonMiner.Engine.Tests.Serialization.Old
{
    /// <summary>An older shape of <c>Fixture</c> (same class name, fewer members).</summary>
    [Serializable]
    public sealed class Fixture
    {
        public int Count;
    }

    /// <summary>Same class name, a member of another type.</summary>
    [Serializable]
    public sealed class Item
    {
        /// <summary>
        /// An int here but a string in the current Item, while the other three members keep their
        /// names and types.
        /// </summary>
        public int Id;
        public float Health;
        public Dictionary<HorizonMiner.Engine.Tests.Serialization.Rank, int> Tiers = new();
        public string? Note;
    }
}

namespace HorizonMiner.Engine.Tests.Serialization.Mistyped
{
    /// <summary>The fixture's first members with items of the older item shape.</summary>
    [Serializable]
    public sealed class Fixture
    {
        public int Count;
        public long Stamp;
        public bool Enabled;
        public double Ratio;
        public string? Title;
        public string? Missing;
        public Rank Rank;
        /// <summary>
        /// Old is found through the enclosing namespace, so this is the item with the int Id.
        /// Besides Single, just Items and ItemsByKey differ in type from the current Fixture; the
        /// other serialized members match it in name, type and order.
        /// </summary>
        public Old.Item? Single;
        public List<Old.Item> Items = new();
        public List<Tag> Tags = new();
        public List<Rank> Ranks = new();
        public List<string> Names = new();
        public List<int> Numbers = new();
        public Dictionary<string, float> Floats = new();
        public Dictionary<string, List<string>> Groups = new();
        public Dictionary<string, List<Old.Item>> ItemsByKey = new();
        public Dictionary<string, long> Empty = new();
    }
}
