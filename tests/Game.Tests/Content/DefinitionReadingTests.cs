/*
 * Proves that the compiled field tables and the reflection reader give the same definitions and
 * refuse the same bad text. Host sets up a fresh headless world pointed at the shipped content,
 * and LoadAll loads each key through the loader that is then current.
 * DataAssetJson.ReadingByReflection runs a delegate with the reflection reader in use, so the same
 * load can be repeated the other way. Compare walks the two object graphs together and collects
 * differences as text paths, leaving the caller to assert that there are none.
 */
using System.Reflection;
using System.Text.Json;
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Content;

/// <summary>
/// The definitions are read through the field tables the build compiles; reflection reads only kinds
/// without one. Both readings of the shipped data must agree field by field, and both must refuse the
/// same faults.
/// </summary>
[Collection("Game")]
public sealed class DefinitionReadingTests : GameTestBase
{
    /// <summary>
    /// Hosts stay alive until TearDown because a test may make a second one while still using
    /// objects loaded under the first.
    /// </summary>
    private readonly List<HeadlessHost> _hosts = new();

    protected override void TearDown()
    {
        foreach (var h in _hosts) h.Dispose();
    }

    /// <summary>
    /// Makes the new world current before touching AssetLoader.Current, so the override lands on
    /// the loader in use from then on. Call it before any load, and again when a load must not
    /// reuse earlier results.
    /// </summary>
    private HeadlessHost Host()
    {
        var host = new HeadlessHost();
        _hosts.Add(host);
        host.World.MakeCurrent();
        AssetLoader.Current.ContentRootOverride = ContentFiles.ShippedContent;
        return host;
    }

    /// <summary>
    /// Turns file paths into asset keys: a file ships\scout.json below the data folder becomes
    /// "data/ships/scout". Backslashes are replaced so keys match on Windows too, and the ordinal
    /// sort gives the same order under any culture.
    /// </summary>
    private static List<string> ShippedKeys()
    {
        var data = Path.Combine(ContentFiles.ShippedContent, "data");
        return Directory.EnumerateFiles(data, "*.json", SearchOption.AllDirectories)
            .Select(f => "data/" + Path.GetRelativePath(data, f).Replace('\\', '/')[..^".json".Length])
            .OrderBy(k => k, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Stops at the first key that fails to load and reports the loader's own message with it, so
    /// the returned dictionary holds an entry for each key passed in.
    /// </summary>
    private static Dictionary<string, DataAsset> LoadAll(List<string> keys)
    {
        var loaded = new Dictionary<string, DataAsset>(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            var handle = AssetLoader.Current.LoadNow<DataAsset>(key);
            Assert.True(handle.Status == AsyncOperationStatus.Succeeded, key + ": " + handle.OperationException?.Message);
            loaded[key] = handle.Result!;
        }
        return loaded;
    }

    [Fact]
    public void EveryShippedDefinition_ReadsTheSame_ThroughItsCompiledTable_AsThroughReflection()
    {
        var keys = ShippedKeys();
        // Without this floor, an empty or misplaced data folder would let the test pass with
        // nothing compared.
        Assert.True(keys.Count > 50, "the shipped data folder was not found whole: " + keys.Count + " files");
        Host();
        var compiled = LoadAll(keys);
        // A second host is needed so the reflection pass reads the files again. Definitions still
        // held from the first pass would be compared with themselves, which the NotSame check
        // below rules out.
        Host();
        var reflected = DataAssetJson.ReadingByReflection(() => LoadAll(keys));

        var differences = new List<string>();
        foreach (var key in keys)
        {
            Assert.NotSame(compiled[key], reflected[key]);
            // Each key starts with an empty seen set, so its definition is walked in full even if
            // an earlier key already reached it. Identity, not Equals, decides what was seen.
            Compare(key, compiled[key], reflected[key], differences, new HashSet<object>(ReferenceEqualityComparer.Instance));
        }
        // Only the first 30 differences are printed, as one wrong field type can repeat across
        // many definitions.
        Assert.True(differences.Count == 0, string.Join("\n", differences.Take(30)));
        // Every kind shipped went through a table (nothing fell back to reflection unseen).
        var untabled = compiled.Values.Select(d => d.GetType()).Distinct().Where(t => DataAssetCatalogue.Find(t) == null).ToList();
        Assert.Empty(untabled);
    }

    /// <summary>Field by field: values equal, lists item by item, other definitions by key (or whole when inline).</summary>
    private static void Compare(string path, object? a, object? b, List<string> differences, HashSet<object> seen)
    {
        // Two nulls agree. One null is a difference, and there is nothing further to walk.
        if (a == null || b == null)
        {
            if (a != null || b != null) differences.Add(path + ": " + (a ?? "null") + " against " + (b ?? "null"));
            return;
        }
        var type = a.GetType();
        if (type != b.GetType()) { differences.Add(path + ": a " + type.Name + " against a " + b.GetType().Name); return; }
        // These are leaves, compared with Equals. The vectors and Color are listed here so they
        // are reported as whole values rather than component by component.
        if (type.IsPrimitive || type.IsEnum || a is string or decimal || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Color))
        {
            if (!a.Equals(b)) differences.Add(path + ": " + a + " against " + b);
            return;
        }
        // Definitions with a key must agree on it, and are then walked by field the first time
        // they are met. Meeting one again stops here, which ends cycles: if A refers to B and B
        // back to A, the second visit to A returns. Inline definitions have no key and skip this
        // block.
        if (a is DataAsset da && b is DataAsset db && da.Key.Length > 0)
        {
            if (da.Key != db.Key) differences.Add(path + ": '" + da.Key + "' against '" + db.Key + "'");
            if (!seen.Add(a)) return;
        }
        if (a is System.Collections.IList la && b is System.Collections.IList lb)
        {
            // With different lengths the indexes no longer pair up, so only the counts are
            // reported.
            if (la.Count != lb.Count) { differences.Add(path + ": " + la.Count + " items against " + lb.Count); return; }
            for (int i = 0; i < la.Count; i++) Compare(path + "[" + i + "]", la[i], lb[i], differences, seen);
            return;
        }
        // Covers private, readonly and inherited fields, more than the reader fills, so state
        // derived while loading is compared as well. The path grows with each step, for example
        // "key.ItemsToDrop[0].DropChance".
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                Compare(path + "." + f.Name, f.GetValue(a), f.GetValue(b), differences, seen);
    }

    [Fact]
    public void EveryDefinitionKind_OfTheGame_HasACompiledTable()
    {
        var assemblies = new[] { typeof(GameCatalogue).Assembly, typeof(DataAsset).Assembly };
        // This test calls no Host, so registration is requested here, before the first catalogue
        // lookup.
        SC_DataImporters.EnsureRegistered();
        var kinds = assemblies.SelectMany(a => a.GetTypes()).Where(t => typeof(DataAsset).IsAssignableFrom(t) && !t.IsAbstract).ToList();
        // DoesNotContain passes on an empty list, so one known kind is required first to show that
        // the scan found something.
        Assert.Contains(typeof(SC_SO_ShipData), kinds);
        Assert.DoesNotContain(kinds, t => DataAssetCatalogue.Find(t) == null);
        // The tables list the fields the reflection reader finds, no more and no fewer.
        foreach (var kind in kinds)
        {
            // Rebuilds the expected names with the reflection reader's rule. A name declared at
            // two levels of the hierarchy is added once, since the table is keyed by name. Both
            // sides are sorted before comparison, so declaration order does not matter.
            var expected = new List<string>();
            for (var t = kind; t != null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly && !f.IsDefined(typeof(System.Text.Json.Serialization.JsonIgnoreAttribute), true)
                        && (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), true)) && !expected.Contains(f.Name))
                        expected.Add(f.Name);
            Assert.Equal(expected.OrderBy(n => n, StringComparer.Ordinal), DataAssetCatalogue.Find(kind)!.Fields.Keys.OrderBy(n => n, StringComparer.Ordinal));
        }
    }

    // Faults in a definition's text, each refused by both readings with the field named.
    public static TheoryData<string, string> Faults => new()
    {
        { """{ "$type": "SC_SO_ShipData", "ID": "s", "CostToBuy": "cheap" }""", "CostToBuy" },
        { """{ "$type": "SC_SO_ShipData", "ID": "s", "CostToBuy": 1.5 }""", "CostToBuy" },
        { """{ "$type": "SC_SO_ShipData", "ID": "s", "IsAlwaysAvailable": 1 }""", "IsAlwaysAvailable" },
        { """{ "$type": "SC_SO_ShipData", "ID": "s", "ShipBobbingOffset": [1, 2] }""", "ShipBobbingOffset" },
        { """{ "$type": "SC_SO_ShipData", "ID": "s", "MetaStats": [ { "StatPosition": "Middle" } ] }""", "MetaStats" },
        { """{ "$type": "SC_SO_ShipData", "ID": "s", "MetaStats": [ { "Nope": 1 } ] }""", "MetaStats" },
        { """{ "$type": "SC_SO_ShipData", "ID": "s", "ParticleData": 3 }""", "ParticleData" },
        { """{ "$type": "SC_SO_ShipData", "ID": "s", "Wings": 2 }""", "Wings" },
        { """{ "$type": "SC_SO_ShipData", "ID": "  " }""", "ID" },
        { """{ "$type": "SC_SO_LevelData", "ID": "l", "LevelBands": [ { "BandColor": "#12" } ] }""", "LevelBands" },
        { """{ "$type": "SC_SO_ObstacleData", "ID": "o", "ItemsToDrop": { "ObstacleToDrop": "Gem" } }""", "ItemsToDrop" },
        { """{ "$type": "SC_SO_TutorialStepData", "ID": "t", "TutorialTrigger": "Step_Nope" }""", "TutorialTrigger" },
    };

    /// <summary>
    /// A fault inside a nested value is expected to name the outer field: "Middle" for StatPosition
    /// must be reported with MetaStats. Wrong types count as faults rather than being converted, so
    /// 1.5 is refused for CostToBuy and 1 for a boolean, as are an unknown field such as Wings and
    /// a blank ID.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyDefinition_IsRefusedByBothReadings_NamingTheField(string json, string field)
    {
        Host();
        // Asking for the base SC_SO_Data lets one call serve all the kinds in the fault list, with
        // "$type" choosing among them.
        var compiled = Assert.ThrowsAny<JsonException>(() => DataAssetJson.Read<SC_SO_Data>(json));
        Assert.Contains(field, compiled.Message);
        // The inner Read must run inside the delegate, or it would use the compiled table a second
        // time.
        var reflected = Assert.ThrowsAny<JsonException>(() => DataAssetJson.ReadingByReflection(() => DataAssetJson.Read<SC_SO_Data>(json)));
        Assert.Contains(field, reflected.Message);
    }

    [Fact]
    public void ValuesTheSerializerTakes_AreTakenByTheTablesToo()
    {
        // Enums by name in any case, by number and as joined flags; colours as hex or numbers; null lists and texts.
        Host();
        // Here "asteroidsmall" must match despite its case, "Left, Right" must combine to Outer,
        // and the number 10 must become Gem. The explicit null must leave AudioHitEvent null.
        const string json = """
            { "$type": "SC_SO_ObstacleData", "ID": "o", "ObstacleType": "asteroidsmall", "SpawnPosition": "Left, Right",
              "AudioHitEvent": null, "MinInitialTorque": { "x": 1, "y": 2, "z": 3 },
              "ItemsToDrop": [ { "ObstacleToDrop": 10, "DropChance": 0.5 } ] }
            """;
        var compiled = DataAssetJson.Read<SC_SO_ObstacleData>(json);
        var reflected = DataAssetJson.ReadingByReflection(() => DataAssetJson.Read<SC_SO_ObstacleData>(json));
        var differences = new List<string>();
        // Agreement alone could mean both readings are wrong in the same way, so the asserts after
        // this one check the compiled result against known values.
        Compare("o", compiled, reflected, differences, new HashSet<object>(ReferenceEqualityComparer.Instance));
        Assert.Empty(differences);
        Assert.Equal(EObstacle.AsteroidSmall, compiled.ObstacleType);
        Assert.Equal(EObstacleSpawnPosition.Outer, compiled.SpawnPosition);
        Assert.Null(compiled.AudioHitEvent);
        Assert.Equal(new Vector3(1, 2, 3), compiled.MinInitialTorque);
        Assert.Equal(EObstacle.Gem, Assert.Single(compiled.ItemsToDrop).ObstacleToDrop);
    }
}
