using HorizonMiner.Content;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Gameplay.World;

/// <summary>The whole game started into a run with the world's own pieces, driven by a key script.</summary>
[Collection("Game")]
public class ScriptedRunTests : GameFixture
{
    // The mining button held for a second and a half (HUD, bottom left of centre on the 540 x 960 surface),
    // then one W press every 10 frames from frame 700: the first launches, the rest keep the engine thrusting.
    private static string ClimbScript()
    {
        var lines = new List<string> { "600 touch down 185 880", "690 touch up 185 880", "700 key press W" };
        for (int i = 0; i < 450; i++) lines.Add("+10 key press W");
        return string.Join("\n", lines);
    }

    [Fact]
    public void LaunchingAndClimbing_ReachesTheMothership_AfterTheIntroAndOutroPlayToTheirEnds()
    {
        GameContent.InitialStateOverride = EApplicationState.GAME_INIT;
        GameContent.RegisterScenes(World);
        Host.Script = InputScript.Parse(ClimbScript());
        Assert.True(GameContent.Boot(World));

        SC_M_GameManager? manager = null;
        bool held = false;
        bool ended = Host.StepUntil(() =>
        {
            manager ??= Objects.FindObjectOfType<SC_M_GameManager>();
            if (Time.FrameCount is > 600 and < 690)
                held |= Objects.FindObjectOfType<SC_UI_MiningEfficiency>()?.IsMiningButtonHeldDown == true;
            return manager != null && manager.GameStats.GameOutcome != EGameOutcome.NONE;
        }, 8000);

        Assert.True(ended, string.Join("\n", LogSink.All.TakeLast(20)));
        Assert.True(held);
        Assert.Equal(EGameOutcome.VICTORY, manager!.GameStats.GameOutcome);
        Assert.Equal(EGameState.MOTHERSHIP, manager.CurrentGameState);
        var log = LogSink.All;
        string[] order =
        {
            "SC_Cinematic: GameIntro started", "SC_Cinematic: GameIntro finished", "SC_M_GameManager: Starting Init State",
            "SC_M_GameManager: Starting mining state", "SC_M_GameManager: Starting flying state",
            "SC_Cinematic: GameOutro started", "SC_Cinematic: GameOutro finished",
        };
        var at = order.Select(line => log.IndexOf(line)).ToArray();
        Assert.All(at, i => Assert.True(i >= 0));
        Assert.Equal(at.OrderBy(i => i), at);
        Assert.DoesNotContain(EGameState.GAMEOVER, manager.StateHistory);
        Assert.Single(log, l => l == "SC_Cinematic: GameOutro finished");
        Assert.Empty(LogSink.Messages(LogLevel.Error));

        var asteroid = Objects.FindObjectOfType<SC_MiningAsteroidController>()!;
        Assert.True(asteroid.GetHasLaunched());
        var mothership = Objects.FindObjectOfType<SC_Mothership>()!;
        Assert.True(mothership.ShieldAbility!.ShieldMeshRenderer!.Enabled);   // back up at the end of the outro
    }
}
