using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game.Tests.Frontend.Tutorial;

/// <summary>
/// The tutorial run in the whole game, as a player who quit after the first visit to the hangar meets it:
/// the next start goes straight into the run on the tutorial level; RX-58 teaches the mining bar and the
/// meters, warns, launches the ship himself, shows the steering and the ability and welcomes the docking;
/// a defeat brings the come-back message and a full retry; once the run is flown, runs are normal ones.
/// </summary>
[Collection("Game")]
public class TutorialRunTests : TutorialFixture
{
    private SC_M_GameManager Run => Objects.FindObjectOfType<SC_M_GameManager>()!;
    private SC_AppStateMachine Machine => SC_AppStateMachine.Existing!;

    private void BootAfterTheFirstVisit() =>
        BootGame(record: t => t.CompletedTutorialSections.Add(ETutorialSection.Meta_First));

    private bool InState(EGameState state, int frames) => Host.StepUntil(() => Objects.FindObjectOfType<SC_M_GameManager>()?.CurrentGameState == state, frames);

    /// <summary>Looks at each step of the run while it is shown, before it is tapped through.</summary>
    private Action<string>? _whileShown;

    /// <summary>Taps a frozen step's message twice: the first cuts RX-58's line short, the second ends it.</summary>
    private void TapThrough(string stepId)
    {
        Assert.True(Until("started " + stepId, 3000), stepId + " did not come; " + string.Join(" | ", Journal.TakeLast(8)));
        Assert.Equal(EApplicationState.GAME_PAUSE, Machine.CurrentGameState);
        _whileShown?.Invoke(stepId);
        TapMessage();
        TapMessage();
        Assert.True(Until("complete " + stepId + " skip", 60), stepId + " did not end");
    }

    private void Thrust(int frames)
    {
        for (int i = 0; i < frames; i += 10)
        {
            Host.Input.SetKey(Key.W, true);
            Host.Step(0.02f);
            Host.Input.SetKey(Key.W, false);
            Host.StepFrames(9, 0.02f);
            if (Run.CurrentGameState is EGameState.MOTHERSHIP or EGameState.GAMEOVER) return;
        }
    }

    /// <summary>The run up to the end of the ability step: the lessons tapped through, the launch left to RX-58.</summary>
    private void FlyTheLessons()
    {
        Assert.True(Until("started tutorial_game_landing", 3000));
        TapThrough("tutorial_game_efficiency");
        TapThrough("tutorial_game_stats");
        // Left alone, the asteroid sinks: the warning, then the launch RX-58 makes himself.
        Assert.True(Until("started tutorial_game_launchwarning", 3000));
        Assert.True(Until("started tutorial_game_forcelaunch", 3000));
        Assert.True(Until("trigger command_game_launchship", 600));
        Assert.Equal(EGameState.FLYING, Run.CurrentGameState);
        TapThrough("tutorial_game_flying");
        TapThrough("tutorial_game_ability");
    }

    /// <summary>A tap on a control of the end-of-run screen, once it is up.</summary>
    private void TapEndOfRun(string button)
    {
        Assert.True(Host.StepUntil(() => Scenes.IsSceneOpen(EScene.S_UI_ENDOFGAME) && !Scenes.OpeningScenes, 600));
        Host.StepSeconds(1);
        var screen = Objects.FindObjectOfType<SC_UI_S_EndOfGameScene>()!;
        Tap((RectTransform)screen.Transform.Find("Content/Panel/Buttons/" + button)!);
    }

    [Fact]
    public void AfterTheFirstVisit_TheNextStartFliesTheTutorialRun_ToTheDocking()
    {
        BootAfterTheFirstVisit();
        Assert.True(Host.StepUntil(() => Objects.FindObjectOfType<SC_M_GameManager>() != null && Run.CurrentGameState == EGameState.INIT || Journal.Contains("started tutorial_game_landing"), 3000));
        Assert.True(Machine.HasLoadedDirectlyIntoGame);
        Assert.Same(SC_AppInstance.Existing!.GetTutorialLevel(), Run.CurrentLevelData);
        Assert.IsType<SC_SO_TutorialLevelData>(Run.CurrentTutorialLevelData);

        FlyTheLessons();
        Thrust(20000);
        Assert.Equal(EGameState.MOTHERSHIP, Run.CurrentGameState);
        Assert.True(Until("complete tutorial_game_docked done", 600));
        Assert.True(SC_GameSaveFile.Instance.GetTutorialData().IsSectionComplete(ETutorialSection.Game));
        Assert.DoesNotContain(Journal, e => e.StartsWith("started tutorial_game_comeback"));
        Assert.Empty(Linear.TriggersToProcess);
    }

    [Fact]
    public void ADefeat_BringsTheComeBack_AndTryAgainFliesTheWholeTutorialRunAgain()
    {
        BootAfterTheFirstVisit();
        FlyTheLessons();
        // No thrust: the ship falls back into the black hole.
        Assert.True(InState(EGameState.GAMEOVER, 6000), "the ship was not lost");
        TapThrough_OnTheEndOfRunScreen("tutorial_game_comeback");
        Assert.Equal(EApplicationState.GAME_END, Machine.CurrentGameState);
        TapEndOfRun("TutorialButton");
        Assert.True(Host.StepUntil(() => Journal.Count(e => e == "started tutorial_game_landing") == 2, 3000), "the run did not start over");
        Assert.Equal(0, Linear.CurrentTutorialStepIndex);
        Assert.False(SC_GameSaveFile.Instance.GetTutorialData().IsSectionComplete(ETutorialSection.Game));
        // Every lesson comes again.
        TapThrough2("tutorial_game_efficiency");
    }

    /// <summary>The come-back message sits over the end-of-run screen, the game already stopped; two taps end it.</summary>
    private void TapThrough_OnTheEndOfRunScreen(string stepId)
    {
        Assert.True(Until("started " + stepId, 600), stepId + " did not come; " + string.Join(" | ", Journal.TakeLast(8)));
        TapMessage();
        TapMessage();
        Assert.True(Until("complete " + stepId + " skip", 60));
    }

    private void TapThrough2(string stepId)
    {
        Assert.True(Host.StepUntil(() => Journal.Count(e => e == "started " + stepId) == 2, 3000), stepId + " did not come again");
        TapMessage();
        TapMessage();
        Assert.True(Host.StepUntil(() => Journal.Count(e => e == "complete " + stepId + " skip") == 2, 60));
    }

    [Fact]
    public void OnceTheTutorialRunIsFlown_TheNextRunIsANormalOne()
    {
        BootAfterTheFirstVisit();
        FlyTheLessons();
        Assert.All(Objects.FindObjectsOfType<SC_ObstacleController>(), c => Assert.True(c.InGameTutorial, "the tutorial run's obstacles deal half damage"));
        Assert.False(PauseLayerShown(), "the tutorial run has no pause button");
        Thrust(20000);
        Assert.True(Until("complete tutorial_game_docked done", 600));
        // Continue on the end-of-run screen goes back to the hangar; the next run is another's.
        TapEndOfRun("TutorialButton");
        Assert.True(Host.StepUntil(() => Scenes.IsSceneOpen(EScene.S_UI_MENU) && !Scenes.OpeningScenes, 3000));
        Machine.StartGame();
        Assert.True(InState(EGameState.MINING, 3000));
        Host.StepSeconds(1);
        Assert.All(Objects.FindObjectsOfType<SC_ObstacleController>(), c => Assert.False(c.InGameTutorial));
        Assert.Null(Run.CurrentTutorialLevelData);
        Assert.True(PauseLayerShown(), "a normal run has its pause button");
    }

    public static TheoryData<string, string> Highlights => new()
    {
        // the step, the HUD control it lifts above the dimming
        { "tutorial_game_efficiency", nameof(SC_UI_S_HudScene.MiningEfficiencyBarTransform) },
        { "tutorial_game_stats", nameof(SC_UI_S_HudScene.HealthBarTransform) },
        { "tutorial_game_ability", nameof(SC_UI_S_HudScene.AbilityButtonTransform) },
    };

    /// <summary>
    /// Each HUD lesson's pulsing frame goes round what it shows, as drawn: every visible picture of the
    /// lifted control lies inside it and it is hardly larger than they are (the meters come from a layer
    /// hidden while mining, never laid out before they are lifted).
    /// </summary>
    [Fact]
    public void EachHudLesson_FramesTheControlItLifts()
    {
        var frames = new Dictionary<string, (Rect Frame, Rect Shown)>();
        _whileShown = step =>
        {
            var row = Highlights.FirstOrDefault(r => (string)r[0] == step);
            if (row == null) return;
            Host.StepSeconds(0.5f);
            var hud = Objects.FindObjectOfType<SC_UI_S_HudScene>()!;
            var target = (RectTransform)typeof(SC_UI_S_HudScene).GetField((string)row[1])!.GetValue(hud)!;
            var frame = (RectTransform)Overlay.TutorialDimmer!.ParentUICanvasPulse!.Transform;
            Assert.True(frame.GameObject.ActiveInHierarchy, step + ": no frame");
            bool any = false;
            Rect shown = default;
            foreach (var g in target.GameObject.GetComponentsInChildren<Graphic>())
            {
                if (!g.IsActiveAndEnabled || g.Color.A < 0.02f) continue;
                var r = ((RectTransform)g.Transform).WorldRect;
                shown = any ? Rect.MinMax(MathF.Min(shown.XMin, r.XMin), MathF.Min(shown.YMin, r.YMin),
                    MathF.Max(shown.XMax, r.XMax), MathF.Max(shown.YMax, r.YMax)) : r;
                any = true;
            }
            Assert.True(any, step + ": nothing of the control shows");
            frames[step] = (frame.WorldRect, shown);
        };
        BootAfterTheFirstVisit();
        FlyTheLessons();

        Assert.Equal(Highlights.Select(r => (string)r[0]).ToHashSet(), frames.Keys.ToHashSet());
        foreach (var (step, (frame, shown)) in frames)
        {
            string what = step + ": frame " + frame + " round " + shown;
            Assert.True(frame.XMin <= shown.XMin + 0.5f && frame.YMin <= shown.YMin + 0.5f
                        && frame.XMax >= shown.XMax - 0.5f && frame.YMax >= shown.YMax - 0.5f, what);
            Assert.True(frame.Width <= shown.Width + 40 && frame.Height <= shown.Height + 40, what);
        }
    }

    private static bool PauseLayerShown()
    {
        var hud = Objects.FindObjectOfType<SC_UI_S_HudScene>()!;
        var pause = hud.HudLayers.First(l => l.Layer == EHUDLayer.Pause).LayerAnimator!;
        var state = pause.GetCurrentAnimatorStateInfo().Name;
        return state is "Intro" or "Shown";
    }
}
