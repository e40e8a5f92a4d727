using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game.Tests.UI.Menu;

/// <summary>
/// The menu under the tutorial: which visits lock it (the second front-end section unfinished, except a
/// visit between an unfinished tutorial run and the next, which has no step to show), and which control
/// each tutorial step points the overlay at. The steps themselves, and the outro step that unlocks the
/// menu, are played in the tutorial's front-end tests.
/// </summary>
[Collection("Game")]
public class MenuTutorialTests : MenuFixture
{
    private readonly List<(Transform element, Transform? parent)> _highlights = new();

    public static TheoryData<string, ETutorialSection[], bool> Visits => new()
    {
        // the visit, the sections done before it, whether the menu is locked
        { "the first", Array.Empty<ETutorialSection>(), true },
        { "the second", new[] { ETutorialSection.Meta_First, ETutorialSection.Game }, true },
        { "any after the second", new[] { ETutorialSection.Meta_First, ETutorialSection.Game, ETutorialSection.Meta_Second }, false },
    };

    [Theory, MemberData(nameof(Visits))]
    public void Visit_LocksTheMenu_OnlyWhileATutorialSectionOfItsOwnIsUnfinished(string visit, ETutorialSection[] done, bool locked)
    {
        Boot(ships: new[] { Scout, Hauler }, tutorial: t => t.CompletedTutorialSections.AddRange(done));
        Assert.True(Menu.CanvasGroups.Count > 0);
        Assert.True(Menu.CanvasGroups.All(g => g.Interactable == !locked), "the menu on " + visit + " visit");
    }

    private static void StartStep(SC_S_TutorialTrigger trigger) =>
        SC_U_Messenger<SC_SO_TutorialStepData>.Broadcast(SC_U_MessengerEvents.TUTORIAL_STEP_STARTED, new SC_SO_TutorialStepData { TutorialTrigger = trigger },
            EMessengerMode.DONT_REQUIRE_LISTENER);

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
        // The tutorial is over here, so only the menu hears these steps.
        Boot(ships: new[] { Scout, Hauler });
        SC_U_Messenger<Transform, Transform?>.AddListener(SC_U_MessengerEvents.TUTORIAL_HIGHLIGHT_UI, (e, p) => _highlights.Add((e, p)));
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
