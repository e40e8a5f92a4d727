/*
 * Checks how level select rows turn level data into a localisation key and its arguments, without
 * opening a scene. Each test builds its data in memory, calls the Init overload for a statistic or
 * for a resource, and compares the result through Key and Args, so no translated text is involved.
 */
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.UI.LevelSelect;

/// <summary>The level select's rules that read the level data: the hazard and percent strings, the made-up names.</summary>
[Collection("Game")]
public class LevelSelectViewModelTests : GameFixture
{
    private static string Key(SC_S_LocTextData d) => d.LocString.TableReference + ":" + d.LocString.TableEntryReference;
    /// <summary>
    /// Missing arguments give an empty string, the same as an empty list.
    /// </summary>
    private static string Args(SC_S_LocTextData d) => string.Join(",", d.Arguments ?? new List<object>());

    /// <summary>
    /// Makes one obstacle pattern per chance, so calling it without chances gives a level with no
    /// patterns.
    /// </summary>
    private static SC_SO_LevelData LevelWithPatterns(params float[] chances)
    {
        var level = new SC_SO_LevelData { ID = "patterns" };
        foreach (var c in chances) level.ObstaclePatterns.Add(new SC_S_ObstaclePattern { ChanceToSpawn = c });
        return level;
    }

    /// <summary>
    /// A chance of 1 or more is certain and counts once, so 1, 1, 2 gives 3. Chances of 1, 1, 1,
    /// 0.5, 0.2 give three certain out of five possible, hence "3,5". Even 0.99 is not certain and
    /// gives "0,1". When both counts agree, a single number is shown.
    /// </summary>
    public static TheoryData<float[], string, string> Hazards => new()
    {
        // spawn chances of the level's patterns, key, arguments
        { new[] { 1f, 1f, 2f }, "Meta:Stat_Level_GenericFormatter", "3" },
        { new[] { 1f, 1f, 1f, 0.5f, 0.2f }, "Global:Global_XToY", "3,5" },
        { new[] { 0.99f }, "Global:Global_XToY", "0,1" },
        { new float[0], "Meta:Stat_Level_GenericFormatter", "0" },
    };

    [Theory]
    [MemberData(nameof(Hazards))]
    public void HazardRow_CountsCertainPatterns_AndTheMostThatMayCome(float[] chances, string key, string args)
    {
        var level = LevelWithPatterns(chances);
        var row = new SC_UI_V_LevelStatItemViewModel();
        row.Init(new SC_S_MetaStatItem { StatName = new("Meta", "Stat_Level_Hazards"), RepresentingShipStats = { EStat.Hazards } }, level);
        Assert.Equal(key, Key(row.LevelStatValueText));
        Assert.Equal(args, Args(row.LevelStatValueText));
        Assert.False(row.LevelStatVisibility);
    }

    [Fact]
    public void StatisticRow_AveragesItsStatistics_ResourceRow_PassesTheShareAsAPercent()
    {
        var level = new SC_SO_LevelData { ShipSpawnHeight = 50f, MothershipHeight = 560f };
        var stat = new SC_UI_V_LevelStatItemViewModel();
        stat.Init(new SC_S_MetaStatItem { StatName = new("Meta", "Stat_Level_Distance"), RepresentingShipStats = { EStat.MothershipHeight, EStat.SpawnHeight } }, level);
        Assert.Equal("Meta:Stat_Level_GenericFormatter", Key(stat.LevelStatValueText));
        // The mean of the two heights: (50 + 560) / 2 = 305.
        Assert.Equal(305f, (float)stat.LevelStatValueText.Arguments![0]);

        var resource = new SC_UI_V_LevelStatItemViewModel();
        resource.Init(new SC_S_MiningResourceOnAsteroid { ResourceType = EMiningResource.Nickel, PercentAvailability = 0.35f });
        Assert.Equal("Global:Global_PercentFormatter", Key(resource.LevelStatValueText));
        // The share 0.35 is passed as 35, compared to three decimals because the float product may
        // not be exact.
        Assert.Equal(35f, (float)resource.LevelStatValueText.Arguments![0], 3);
        Assert.Equal("Global:Resource_Nickel", Key(resource.LevelStatNameText));
        Assert.True(resource.LevelStatVisibility);
    }
}
