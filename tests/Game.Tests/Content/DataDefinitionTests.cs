/*
 * Checks the hand-written behaviour of the game's definition types and how they are read from
 * JSON. The first tests build definitions in memory and check statistic lookup, localised text
 * arguments, obstacle pattern text and constructor defaults. The later ones pass JSON text to
 * DataAssetJson.Read, where "$type" selects the concrete kind. The last test reads no data: it
 * scans the assemblies by reflection and asks SC_DataJsonContext about each field type the reader
 * would fill. No test here depends on another or on shipped files.
 */
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Localization;

namespace HorizonMiner.Game.Tests.Content;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others marked "Game".
/// </summary>
[Collection("Game")]
public class DataDefinitionTests
{
    private static SC_S_AbilityStat Stat(EAbilityStat s, float v, EAbilityStatType type = EAbilityStatType.Value) =>
        new() { Stat = s, StatValue = v, Type = type, StatName = new LocalizedString("Content", s.ToString()) };

    [Fact]
    public void GetAllAbilityStats_PutsActivationFirst_DrainSecondOnlyWhenPresent()
    {
        // The drain cost is held in its own field, outside AbilityStats, so the expected order is
        // built from three sources: activation, drain, then the list in its own order. With all
        // set that gives four entries.
        var lazer = new SC_SO_AbilityLazer
        {
            EnergyActivationStat = Stat(EAbilityStat.EnergyActivationCost, 10),
            EnergyDrainPerSecondStat = Stat(EAbilityStat.EnergyCostPerSecond, 5),
            AbilityStats = { Stat(EAbilityStat.LazerDistance, 8), Stat(EAbilityStat.LazerDamagePerSecond, 30) },
        };
        Assert.Equal(
            new[] { EAbilityStat.EnergyActivationCost, EAbilityStat.EnergyCostPerSecond, EAbilityStat.LazerDistance, EAbilityStat.LazerDamagePerSecond },
            lazer.GetAllAbilityStats().Select(s => s.Stat));

        // Clearing the drain must remove its entry altogether. Three entries remain, with no empty
        // record left in second place.
        lazer.EnergyDrainPerSecondStat = default;
        Assert.Equal(
            new[] { EAbilityStat.EnergyActivationCost, EAbilityStat.LazerDistance, EAbilityStat.LazerDamagePerSecond },
            lazer.GetAllAbilityStats().Select(s => s.Stat));
        // Two calls must return different lists, so a caller that changes its copy does not affect
        // the next caller's.
        Assert.NotSame(lazer.GetAllAbilityStats(), lazer.GetAllAbilityStats());
    }

    [Fact]
    public void GetStat_FindsTheFirstEntry_OrAnEmptyRecordForAMissingStatistic()
    {
        // MissileCount is entered twice, with 3 and then 9, to pin down that the search stops at
        // the first match.
        var missiles = new SC_SO_AbilityMissiles
        {
            AbilityStats = { Stat(EAbilityStat.MissileCount, 3), Stat(EAbilityStat.MissileCount, 9), Stat(EAbilityStat.MissileDamage, 40) },
        };
        Assert.Equal(3, missiles.GetStat(EAbilityStat.MissileCount).StatValue);
        // A statistic that is not listed gives a record with Stat None and value 0, so callers can
        // read StatValue without a null check. They must still allow for a null StatName.
        var none = missiles.GetStat(EAbilityStat.ShieldSoakage);
        Assert.Equal(EAbilityStat.None, none.Stat);
        Assert.Equal(EAbilityStatType.Value, none.Type);
        Assert.Equal(0f, none.StatValue);
        Assert.Null(none.StatName);
    }

    [Fact]
    public void LocTextData_FromTableAndKey_HasAList_FromALocalisedStringHasNone()
    {
        // With no extra arguments the table-and-key constructor leaves an empty list, while the
        // LocalizedString constructor leaves null. Code that reads Arguments has to handle both.
        var empty = new SC_S_LocTextData("Meta", "Meta_Footer_Back");
        Assert.NotNull(empty.Arguments);
        Assert.Empty(empty.Arguments!);
        Assert.Equal("Meta", empty.LocString.TableReference);

        var args = new SC_S_LocTextData("Meta", "Meta_Footer_BuyShip", "Scout", 100);
        Assert.Equal(new object[] { "Scout", 100 }, args.Arguments!);

        Assert.Null(new SC_S_LocTextData(new LocalizedString("Meta", "X")).Arguments);
    }

    [Fact]
    public void PatternText_FlipsRowsLeftToRight()
    {
        // Only the cells within a row are reversed. Row order and the ", " and newline separators
        // survive, so "1, 2, 3" becomes "3, 2, 1" and stays the first row.
        var p = new SC_SO_ObstaclePatternData { StringData = "1, 2, 3\n4, 5, 6" };
        p.FlipStringData();
        Assert.Equal("3, 2, 1\n6, 5, 4", p.StringData);
    }

    [Theory]
    [InlineData("0, 0, 0, 0, 0, 0, 0, 0, 0, 0\n0, 0, 0, 0, 0, 0, 0, 0, 0, 0\n0, 0, 0, 0, 0, 0, 0, 0, 0, 0\n0, 0, 0, 0, 0, 0, 0, 0, 0, 0")]
    [InlineData("0, 0, 0, 0, 0, 0, 0, 0, 0, 0\n0, 0, 0, 0, 0, 0, 0, 0, 0, 0\n0, 0, 0, 0, 0, 0, 0, 0, 0, 0\n0, 0, 0, 0, 0, 0, 0, 0, 0, 0\n")]
    public void PatternText_FourRowsOfTenZeros_GiveFourRowsOfTenNone(string text)
    {
        // The two inputs differ only in the final newline, which must not produce a fifth, empty
        // row.
        var p = new SC_SO_ObstaclePatternData { StringData = text };
        p.GeneratDataFromString();
        Assert.Equal(4, p.ObstaclePattern.Count);
        Assert.All(p.ObstaclePattern, row => Assert.Equal(Enumerable.Repeat(EObstacle.None, 10), row));
    }

    [Fact]
    public void PatternText_ReadsKindsByNumber_AndUnknownCellsAsNone()
    {
        // Cells are EObstacle numbers: 4 is AsteroidSmall, 5 is AsteroidLarge and 11 is
        // DebrisLargeLazer. Text such as "x" and a number without a kind such as 99 both become
        // None and keep their place, so later cells do not shift column.
        var p = new SC_SO_ObstaclePatternData { StringData = "4, x, 11\n99, 5, 0" };
        p.GeneratDataFromString();
        Assert.Equal(new[] { EObstacle.AsteroidSmall, EObstacle.None, EObstacle.DebrisLargeLazer }, p.ObstaclePattern[0]);
        Assert.Equal(new[] { EObstacle.None, EObstacle.AsteroidLarge, EObstacle.None }, p.ObstaclePattern[1]);
    }

    [Fact]
    public void NewDefinitions_StartWithTheirAuthoredDefaults()
    {
        // Fields absent from a definition's JSON depend on these initial values, so changing one
        // alters each definition that leaves the field out.
        var step = new SC_SO_TutorialStepData();
        Assert.True(step.ShouldBlockInput);
        Assert.False(step.ShouldFreezeGame);
        Assert.Equal(ETutorialMessageCloseType.WaitForAudio, step.MessageCloseType);
        Assert.Equal(SC_U_TutorialTriggers.None, step.TutorialTrigger);

        var ship = new SC_SO_ShipData();
        Assert.Equal(new Vector3(0, 0.05f, 0), ship.ShipBobbingOffset);
        Assert.Equal(100f, ship.CargoSpace);
        Assert.True(ship.IgnoreFuelUsage);

        var level = new SC_SO_TutorialLevelData();
        Assert.Equal(new Vector3(0, 30, 0), level.SpawnPointPlayerOffset);
        Assert.Equal(0.5f, level.ForceLaunchHeightPercent);
        Assert.Equal(EStat.None, new SC_SO_ObstaclePickupData().StatToGiveBoost);
        Assert.StartsWith("0, 0", new SC_SO_ObstaclePatternData().StringData);
    }

    [Fact]
    public void AbilityKinds_LoadFromJson_AsTheirOwnKind()
    {
        var json = """
            {
              "$type": "SC_SO_AbilityGravShield",
              "ID": "grav",
              "AbilityName": "Content:Ability_GravShield_Name",
              "CostToBuy": 1200,
              "EnergyActivationStat": { "Stat": "EnergyActivationCost", "Type": "Value", "StatValue": 20, "StatName": "Content:Stat_Activation" },
              "EnergyDrainPerSecondStat": { "Stat": "EnergyCostPerSecond", "Type": "PerSecond", "StatValue": 8 },
              "AbilityStats": [ { "Stat": "GravShieldForce", "Type": "Value", "StatValue": 12 } ],
              "ShieldAudioEvent": "event:/Abilities/GravShield"
            }
            """;
        // Read is asked for the base SC_SO_Ability, and "$type" must yield the derived kind. The
        // second argument is the asset key; its last segment and the ID are both "grav", so the
        // Name check below does not tell which of them supplies it.
        var ability = DataAssetJson.Read<SC_SO_Ability>(json, "data/abilities/grav");
        var grav = Assert.IsType<SC_SO_AbilityGravShield>(ability);
        Assert.Equal("event:/Abilities/GravShield", grav.ShieldAudioEvent);
        Assert.Equal(12f, grav.GetStat(EAbilityStat.GravShieldForce).StatValue);
        // "Content:Ability_GravShield_Name" is split at the colon, and only the part after it is
        // the entry reference.
        Assert.Equal("Ability_GravShield_Name", grav.AbilityName.TableEntryReference);
        // Three is activation, drain and the single AbilityStats entry.
        Assert.Equal(3, grav.GetAllAbilityStats().Count);
        Assert.Equal("grav", grav.Name);
    }

    [Fact]
    public void TutorialStep_ReadsTriggersByCatalogueName_AndRejectsUnknownOnes()
    {
        // The second trigger is written in lower case and must still resolve to
        // Event_Game_Victory, whereas an unknown name throws instead of falling back to None.
        var step = DataAssetJson.Read<SC_SO_TutorialStepData>("""
            { "$type": "SC_SO_TutorialStepData", "ID": "step_outro", "TutorialTrigger": "Step_Meta_Outro", "TutorialTriggersToCauseSkip": [ "event_game_victory" ] }
            """);
        Assert.Equal(SC_U_TutorialTriggers.Step_Meta_Outro, step.TutorialTrigger);
        Assert.Equal(SC_U_TutorialTriggers.Event_Game_Victory, step.TutorialTriggersToCauseSkip[0]);
        Assert.ThrowsAny<System.Text.Json.JsonException>(() =>
            DataAssetJson.Read<SC_SO_TutorialStepData>("""{ "$type": "SC_SO_TutorialStepData", "ID": "step_nope", "TutorialTrigger": "Step_Nope" }"""));
    }

    [Fact]
    public void EveryDefinitionFieldsValue_IsReadWithCompiledMetadata()
    {
        // Start-up reads every shipped definition: a field type left out of the compiled context would be
        // read by reflection again (slowly, and silently).
        var missing = new List<string>();
        var assemblies = new[] { typeof(GameCatalogue).Assembly, typeof(DataAsset).Assembly, typeof(ZentoVisualCommands.SC_VCController).Assembly };
        // GetFields does not return a base class's private fields when asked on the derived type,
        // so each concrete kind is walked up its base types with DeclaredOnly.
        foreach (var type in assemblies.SelectMany(a => a.GetTypes()).Where(t => typeof(DataAsset).IsAssignableFrom(t) && !t.IsAbstract))
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
                {
                    // This filter selects the fields the reader fills: readonly and JsonIgnore
                    // fields are skipped, and non-public ones count only with SerializeField. If
                    // the reader's rule changes, this must change with it.
                    if (f.IsInitOnly || f.IsDefined(typeof(System.Text.Json.Serialization.JsonIgnoreAttribute), true)) continue;
                    if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute), true)) continue;
                    // A definition in a field is a key or an inline definition: the reader's own converter.
                    if (typeof(DataAsset).IsAssignableFrom(f.FieldType)) continue;
                    // GetTypeInfo returns null for a type the context was not compiled with. Names
                    // are collected rather than asserted at once, so one failure lists them all.
                    if (SC_DataJsonContext.Default.GetTypeInfo(f.FieldType) == null) missing.Add(type.Name + "." + f.Name + ": " + f.FieldType);
                }
        Assert.Empty(missing.Distinct());
    }
}
