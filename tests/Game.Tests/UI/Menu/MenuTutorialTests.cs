using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game.Tests.UI.Menu;

/// <summary>
/// The menu under the tutorial: locked while the second front-end section is incomplete and a tutorial
/// manager runs (here a stand-in that only exists), unlocked by the outro step, and pointing the
/// tutorial overlay at the control each step is about.
/// </summary>
[Collection("Game")]
public class MenuTutorialTests : MenuFixture
{
    /// <summary>A tutorial manager that is present and does nothing else.</summary>
    private sealed class StandInTutorialManager : Behaviour, SC_I_AppTutorialManager
    {
        public IEnumerator Load() { yield break; }
        public void Init(SC_I_AppTutorialScreen? tutorialUI) { }
        public void OnGameRestart() { }
    }

    private readonly List<(Transform element, Transform? parent)> _highlights = new();

    private void BootWithTutorial(bool metaSecondComplete)
    {
        new GameObject("Tutorial").AddComponent<StandInTutorialManager>();
        SC_U_Messenger<Transform, Transform?>.AddListener(SC_U_MessengerEvents.TUTORIAL_HIGHLIGHT_UI, (e, p) => _highlights.Add((e, p)));
        Boot(ships: new[] { Scout, Hauler }, tutorial: t =>
        {
            if (metaSecondComplete) t.CompletedTutorialSections.Add(ETutorialSection.Meta_Second);
        });
    }

    private static void StartStep(SC_S_TutorialTrigger trigger) =>
        SC_U_Messenger<SC_SO_TutorialStepData>.Broadcast(SC_U_MessengerEvents.TUTORIAL_STEP_STARTED, new SC_SO_TutorialStepData { TutorialTrigger = trigger },
            EMessengerMode.DONT_REQUIRE_LISTENER);

    private void TapShopTab()
    {
        Tap((RectTransform)Menu.TabHeader!.GeneratedTabs()[1].Transform);
        Settle();
    }

    [Fact]
    public void LockedUntilTheOutroStep_ThenTheTabsAndArrowsWork()
    {
        BootWithTutorial(metaSecondComplete: false);
        Assert.All(Menu.CanvasGroups, g => Assert.False(g.Interactable));
        TapShopTab();
        Tap(Safe + "CarouselGroup/CarouselArrows/DownArrow");
        Settle();
        Assert.Equal(EMetaState.Hanger, Meta.GetMetaState());
        Assert.Equal(0, Meta.HangerCarousel!.CurrentCarouselItemIndex);

        // Any other step leaves the lock on.
        StartStep(SC_U_TutorialTriggers.Step_Meta_Upgrades);
        Assert.All(Menu.CanvasGroups, g => Assert.False(g.Interactable));

        StartStep(SC_U_TutorialTriggers.Step_Meta_Outro);
        Assert.All(Menu.CanvasGroups, g => Assert.True(g.Interactable));
        TapShopTab();
        Assert.Equal(EMetaState.Shop, Meta.GetMetaState());
        ExpectNoErrors();
    }

    [Fact]
    public void WithTheSecondSectionComplete_TheMenuIsOpenFromTheStart()
    {
        BootWithTutorial(metaSecondComplete: true);
        Assert.All(Menu.CanvasGroups, g => Assert.True(g.Interactable));
        TapShopTab();
        Assert.Equal(EMetaState.Shop, Meta.GetMetaState());
    }

    [Fact]
    public void WithoutATutorialManager_NothingCouldUnlockIt_SoTheMenuIsOpen()
    {
        Boot();
        Assert.All(Menu.CanvasGroups, g => Assert.True(g.Interactable));
    }

    public static TheoryData<string, string?> Highlights => new()
    {
        // step trigger, the control pointed at (none for steps the menu has no control for)
        { SC_U_TutorialTriggers.Step_Meta_HangerRepairToSelectShip.Get(), "main" },
        { SC_U_TutorialTriggers.Step_Meta_ShipSelectToLevelSelect.Get(), "main" },
        { SC_U_TutorialTriggers.Step_Meta_HangerRepair.Get(), "repair" },
        { SC_U_TutorialTriggers.Step_Meta_Upgrades.Get(), "stats" },
        { SC_U_TutorialTriggers.Step_Meta_Outro.Get(), null },
        { SC_U_TutorialTriggers.Step_Meta_HangerIntroToShip.Get(), null },
    };

    [Theory]
    [MemberData(nameof(Highlights))]
    public void TutorialSteps_PointTheOverlayAtTheirControl(string trigger, string? control)
    {
        BootWithTutorial(metaSecondComplete: false);
        StartStep(new SC_S_TutorialTrigger(trigger, true));
        if (control == null)
        {
            Assert.Empty(_highlights);
            return;
        }
        var expected = control switch
        {
            "main" => (Transform)Menu.MetaFooter!.MainButtonRect!,
            "repair" => Part(Safe + "RepairGroup/MetaRepair"),
            _ => Part(Safe + "StatGroup/MetaStatContainer"),
        };
        var (element, parent) = Assert.Single(_highlights);
        Assert.Same(expected, element);
        Assert.Same(expected.Parent, parent);
    }
}
