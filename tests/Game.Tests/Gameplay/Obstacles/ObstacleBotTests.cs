using HorizonMiner.Content;
using HorizonMiner.Content.Scenes;
using HorizonMiner.Game.Tests.Core;
using HorizonMiner.Game.Tests.Content;

namespace HorizonMiner.Game.Tests.Gameplay.Obstacles;

/// <summary>Whole runs on the shipped levels, played through the keyboard by the bot.</summary>
[Collection("Game")]
public class ObstacleBotTests : GameFixture
{
    private const int Seed = 20261226;
    private const string ShipId = "ship_vanguard";
    private const int MaxFrames = 20000;   // 400 s of game time

    private List<string> LastTrace = new();

    private (EGameState Outcome, int Frames, float Health) PlayLevel(string? levelId, bool idle, int seed = Seed)
    {
        WriteSaveWithTutorial(t =>
        {
            foreach (var s in Enum.GetValues<ETutorialSection>()) if (s != ETutorialSection.None) t.CompletedTutorialSections.Add(s);
            t.NonLinearTutorialTriggersSeen.Add(SC_U_TutorialTriggers.Event_Game_Gems);
            t.NonLinearTutorialTriggersSeen.Add(SC_U_TutorialTriggers.Event_Game_Energy);
            t.IsLinearComplete = t.IsNonLinearComplete = t.IsComplete = true;
        });
        Rng.Reseed(seed);
        GameContent.InitialStateOverride = EApplicationState.GAME_INIT;
        GameContent.RegisterScenes(World);
        World.Scenes.Register(nameof(EScene.S_G_MAIN), scene =>
        {
            var profile = SC_AppInstance.Instance!;
            // The save written above holds only the tutorial's record: give it the new game's fleet.
            if (profile.GetOwnedShips().Count == 0) profile.SetupNewSave();
            // The toughest ship, bought as a player would, with its missiles.
            profile.AddCredits(1_000_000, false);
            if (!profile.IsShipOwned(ShipId)) Assert.True(profile.BuyShip(ShipId));
            profile.SetShipToLoad(profile.GetShip(ShipId)!);
            var level = levelId == null ? null : profile.GetLevels().Find(l => l.ID == levelId);
            if (level != null) profile.SetLevelToLoad(level);
            S_G_MAIN.Build(scene);
        });
        Assert.True(GameContent.Boot(World));
        Assert.True(Host.StepUntil(() => ObstacleBot.Game?.CurrentGameState == EGameState.MINING, 3000), string.Join("\n", LogSink.Messages(LogLevel.Error)));
        if (levelId != null) Assert.Equal(levelId, ObstacleBot.Game!.CurrentLevelData!.ID);
        var bot = new ObstacleBot(Host, idle);
        var outcome = bot.Play(MaxFrames);
        LastTrace = bot.Trace;
        return (outcome, bot.Frames, ObstacleBot.Game!.ShipController!.CurrentHealth);
    }

    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ContentFiles.ShippedContent, "data", "levels"), "Level_*.json").OrderBy(f => f))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (name != "Level_Tutorial") data.Add(name.ToLowerInvariant());
        }
        return data;
    }

    /// <summary>
    /// Fixed seeds, tried in order: a level counts as winnable once one of them wins. The physics engine
    /// numbers its bodies across the whole process, so a long run's exact course depends on the tests that
    /// ran before it; enough seeds keep the answer the same whatever that history is.
    /// </summary>
    private static readonly int[] WinSeeds = { Seed, 7, 42, 1234, 99, 2024, 31337, 5, 777, 4242 };

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Bot_WinsEveryShippedLevel(string levelId)
    {
        var tries = new List<string>();
        foreach (var seed in WinSeeds)
        {
            // Each try in a world of its own, one after the other (the game's statics are shared).
            using var run = new ObstacleBotTests();
            var (outcome, frames, health) = run.PlayLevel(levelId, idle: false, seed);
            if (outcome == EGameState.MOTHERSHIP) return;
            tries.Add($"seed {seed}: {outcome} after {frames} frames with {health} health\n" + string.Join("\n", run.LastTrace.TakeLast(8)));
        }
        Assert.Fail(levelId + " was never won:\n" + string.Join("\n", tries));
    }

    [Fact]
    public void IdleShip_Loses()
    {
        var (outcome, _, _) = PlayLevel("level_easy_01", idle: true);
        Assert.Equal(EGameState.GAMEOVER, outcome);
    }

    [Fact]
    public void SameSeed_GivesTheSameRun()
    {
        // Each run in a world of its own, one after the other (the game's statics are shared).
        (EGameState, int, float) first, second;
        using (var a = new ObstacleBotTests()) first = a.PlayLevel("level_easy_01", idle: false);
        using (var b = new ObstacleBotTests()) second = b.PlayLevel("level_easy_01", idle: false);
        Assert.Equal(EGameState.MOTHERSHIP, first.Item1);
        Assert.Equal(first, second);
    }
}
