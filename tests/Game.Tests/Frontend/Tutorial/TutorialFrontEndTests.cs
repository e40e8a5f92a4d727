using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game.Tests.Frontend.Tutorial;

/// <summary>
/// The tutorial's visits to the hangar in the whole game, played with taps: the first visit leads to the
/// tutorial run through the highlighted buttons; the second locks the menu, shows the repair and the
/// upgrades and opens the menu with its last step; a start after quitting part way carries on from the
/// save; and a hangar between an unfinished tutorial run and the next stays open.
/// </summary>
[Collection("Game")]
public class TutorialFrontEndTests : TutorialFixture
{
    private SC_UI_S_MenuScene Menu => Objects.FindObjectOfType<SC_UI_S_MenuScene>()!;
    private SC_M_MetaManager Meta => Objects.FindObjectOfType<SC_M_MetaManager>()!;
    private static readonly ETutorialSection[] FirstVisitAndRun = { ETutorialSection.Meta_First, ETutorialSection.Game };

    private static void BackFromTheTutorialRun(SC_TutorialSaveData t) => t.CompletedTutorialSections.AddRange(FirstVisitAndRun);

    /// <summary>The Scout as the tutorial run leaves it: a point of its hull gone.</summary>
    private static void Scratched(SC_PlayerProfileSave p) => p.ShipData[0].Health -= 1;

    private void SkipCinematics(SC_SettingsSaveFile s) => s.ShouldSkipCinematics = true;

    private bool MenuLocked => Menu.CanvasGroups.All(g => !g.Interactable);

    private void TapTwice(string stepId)
    {
        Assert.True(Until("started " + stepId, 1200), stepId + " did not come; " + string.Join(" | ", Journal.TakeLast(6)));
        // The loading screen fades out over the first message of a visit.
        Assert.True(Host.StepUntil(() => World.Scenes.GetLoaded("S_UI_LOADING") == null, 300));
        TapMessage();
        TapMessage();
        Assert.True(Until("complete " + stepId + " skip", 60), stepId + " did not end");
    }

    private void PressMessageBox(string captionKey)
    {
        var messages = SC_UIHelpers.MessageScene!;
        Assert.True(Host.StepUntil(() => messages.GetIsMessageActive(), 60), "no message box");
        Host.StepSeconds(0.5f);
        var button = messages.MessageWidget!.MessageButtons.First(b => b.IsActive() && b.MessageButtonViewModel!.ButtonText.LocString.TableEntryReference == captionKey);
        Tap((RectTransform)button.Transform);
        Host.StepSeconds(0.5f);
    }

    [Fact]
    public void SecondVisit_LocksTheMenu_TeachesRepairAndUpgrades_ThenOpensIt()
    {
        BootGame(record: BackFromTheTutorialRun, settings: SkipCinematics, profile: Scratched);
        Assert.True(Until("started tutorial_metasecond_return", 1200));
        Assert.True(MenuLocked);
        TapTwice("tutorial_metasecond_return");

        // The repair button, lifted above the dimming and out of the locked menu, repairs the ship.
        Assert.True(Until("started tutorial_metasecond_repair", 600));
        Assert.Same(Overlay.TutorialDimmer!.ParentUICanvas, Menu.RepairButton!.Parent);
        Tap((RectTransform)Menu.RepairButton);
        PressMessageBox("Message_Yes");
        Assert.Contains("trigger event_meta_repairship", Journal);
        Assert.True(Until("complete tutorial_metasecond_repair skip", 60));
        Assert.NotSame(Overlay.TutorialDimmer.ParentUICanvas, Menu.RepairButton.Parent);

        Assert.True(Until("started tutorial_metasecond_upgrades", 600));
        Assert.Same(Overlay.TutorialDimmer.ParentUICanvas, Menu.StatContainer!.Parent);
        Assert.True(MenuLocked);
        TapTwice("tutorial_metasecond_upgrades");

        // The last step opens the menu as it starts, and ends the linear tutorial.
        Assert.True(Until("started tutorial_metasecond_outro", 600));
        Assert.False(MenuLocked);
        Assert.True(Until("complete tutorial_metasecond_outro done", 1200));
        var record = SC_GameSaveFile.Instance.GetTutorialData();
        Assert.True(record.IsLinearComplete);
        Assert.Equal(ETutorialStage.NonLinear, record.CurrentTutorialStage);

        // From now on the hints: the shop's comes when the shop opens.
        Tap((RectTransform)Menu.TabHeader!.GeneratedTabs()[1].Transform);
        Assert.True(Until("started tutorial_metahints_shop", 600));
        Assert.Equal(EMetaState.Shop, Meta.GetMetaState());
    }

    [Fact]
    public void QuitDuringTheSecondVisit_TheNextStartKeepsTheFirstAndTheRun_AndSkipsWhatWasDone()
    {
        BootGame(record: BackFromTheTutorialRun, settings: SkipCinematics, profile: Scratched);
        TapTwice("tutorial_metasecond_return");
        TapTwice("tutorial_metasecond_repair");
        TapTwice("tutorial_metasecond_upgrades");
        // Quit as the last step starts: the triggers of every step that ended were saved with it.
        Assert.True(Until("started tutorial_metasecond_outro", 600));

        QuitAndStartAgain();
        var record = SC_GameSaveFile.Instance.GetTutorialData();
        Assert.Equal(FirstVisitAndRun, record.CompletedTutorialSections);
        // The visit replays from its first step; the triggers it saved skip the return and the repair.
        int restart = Journal.IndexOf("--- started again");
        Assert.True(Host.StepUntil(() => Journal.Skip(restart).Contains("started tutorial_metasecond_upgrades"), 1200), string.Join(" | ", Journal.Skip(restart)));
        var again = Journal.Skip(restart).ToList();
        Assert.DoesNotContain("started tutorial_metasecond_return", again);
        Assert.DoesNotContain("started tutorial_metasecond_repair", again);
        Assert.True(MenuLocked);
        Assert.True(Host.StepUntil(() => World.Scenes.GetLoaded("S_UI_LOADING") == null, 300));
        TapMessage();
        TapMessage();
        Assert.True(Host.StepUntil(() => Journal.Skip(restart).Contains("complete tutorial_metasecond_outro done"), 1200));
        Assert.Contains(ETutorialSection.Meta_Second, SC_GameSaveFile.Instance.GetTutorialData().CompletedTutorialSections);
    }

    [Fact]
    public void QuitAfterTheFirstVisit_TheNextStartGoesStraightIntoTheTutorialRun()
    {
        BootGame(record: t => t.CompletedTutorialSections.Add(ETutorialSection.Meta_First));
        Assert.True(Host.StepUntil(() => Scenes.IsSceneOpen(EScene.S_G_MAIN) && !Scenes.OpeningScenes, 3000));
        Assert.DoesNotContain(SceneJournal, e => e == "+S_UI_MENU");
        var run = Objects.FindObjectOfType<SC_M_GameManager>()!;
        Assert.Same(SC_AppInstance.Existing!.GetTutorialLevel(), run.CurrentLevelData);
        Assert.True(SC_AppStateMachine.Existing!.HasLoadedDirectlyIntoGame);
        Assert.Equal(ETutorialSection.Game, Linear.ActiveTutorialSection);
    }

    [Fact]
    public void HangarBetweenAnUnfinishedTutorialRunAndTheNext_StaysOpen_AndOffersOnlyTheTutorialLevel()
    {
        BootGame(record: t => t.CompletedTutorialSections.Add(ETutorialSection.Meta_First), settings: SkipCinematics);
        Assert.True(Host.StepUntil(() => Scenes.IsSceneOpen(EScene.S_G_MAIN) && !Scenes.OpeningScenes, 3000));
        // The player leaves the run for the hangar (as the end-of-run screen's Hangar button does).
        SC_AppStateMachine.Existing!.ReturnToMainMenu();
        Assert.True(Host.StepUntil(() => Scenes.IsSceneOpen(EScene.S_UI_MENU) && Menu.IsLoaded && !Scenes.OpeningScenes, 3000));
        Host.StepSeconds(1);
        Assert.False(MenuLocked);
        Assert.Null(Linear.ActiveTutorialStepData);
        var list = new SC_UI_V_LevelContainerViewModel();
        list.Init(Meta);
        var levels = list.GetAbilityViewModels().Select(v => v.GetLevelData()).ToList();
        Assert.Equal(new[] { SC_AppInstance.Existing!.GetTutorialLevel() }, levels);
    }
}
