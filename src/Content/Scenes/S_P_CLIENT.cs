/*
 * Assembles the client scene in code: Build puts the state machine on the scene root, then hangs
 * one child object per manager under that root through Manager. The shipped catalogue is loaded
 * once, part way through, and used twice: it is applied to the app instance and then passed on to
 * AddTutorialManager. Both uses accept a missing catalogue, in which case the objects still exist
 * but get none of its data.
 */
namespace HorizonMiner.Content.Scenes;

/// <summary>
/// The client scene: the application state machine, whose start-up load holds the scene open, the
/// service managers it loads and the gesture manager. Closed and opened again only when the application
/// restarts.
/// </summary>
public static class S_P_CLIENT
{
    public static void Build(Scene scene)
    {
        var root = SceneRoots.Create<SC_ClientSceneRoot>(EScene.S_P_CLIENT);
        var machine = root.GameObject.AddComponent<SC_AppStateMachine>();
        // An override wins when it holds a state; null means the normal start in FE_INIT.
        machine.InitalState = GameContent.InitialStateOverride ?? EApplicationState.FE_INIT;
        machine.MenuScene = EScene.S_G_MENU;
        machine.MenuUIScene = EScene.S_UI_MENU;
        machine.GameScene = EScene.S_G_MAIN;
        machine.HUDScene = EScene.S_UI_HUD;
        machine.PauseScene = EScene.S_UI_PAUSE;
        machine.EndOfGameScene = EScene.S_UI_ENDOFGAME;
        machine.TutorialScene = EScene.S_UI_TUTORIAL;
        root.AppStateMachine = machine;

        var managers = root.Transform;
        Manager<SC_M_AudioManager>(managers);
        Manager<SC_M_LocalisationManager>(managers);
        Manager<SC_M_NetworkManager>(managers);
        Manager<SC_M_GameService>(managers);
        Manager<SC_SaveManager>(managers);
        var app = Manager<SC_AppInstance>(managers);
        var catalogue = GameCatalogue.LoadShipped();
        // Needs the app instance created just above; with a null catalogue the call is skipped and
        // the instance stays as it was created.
        catalogue?.ApplyTo(app);
        Manager<SC_M_AdvertManager>(managers);
        Manager<SC_M_IAPManager>(managers);
        Manager<SC_M_NotificationManager>(managers);
        Rendering.RenderAssets.AddGraphicsManager(managers);
        AddTutorialManager(managers, catalogue);
        // Swipes move the carousels, double taps switch the ship's ability.
        var gestures = Manager<SC_M_GestureManager>(managers);
        // Swipe lengths are in inches, not pixels, so they do not depend on the screen's
        // resolution.
        gestures.MinDistanceForSwipeInches = 0.2f;
        gestures.MaxSwipeDistanceInches = 1.5f;
        gestures.DetectSwipeOnlyAfterRelease = false;
        gestures.MaxHoldTimeForTap = 0.5f;
        gestures.TimeBetweenTaps = 1f;
    }

    /// <summary>The tutorial manager with its two controllers, each given the table of section assets.</summary>
    private static void AddTutorialManager(Transform parent, GameCatalogue? catalogue)
    {
        var tutorial = Manager<SC_M_TutorialManager>(parent);
        tutorial.LinearTutorialController = GameObject.Create("LinearTutorialController", tutorial.Transform).AddComponent<SC_TutorialLinearController>();
        tutorial.NonLinearTutorialController = GameObject.Create("NonLinearTutorialController", tutorial.Transform).AddComponent<SC_TutorialNonLinearController>();
        if (catalogue == null) return;
        foreach (var entry in catalogue.TutorialSections)
        {
            // Both controllers list the same sections in catalogue order; nothing is sorted out by
            // kind here.
            var row = new SC_S_TutorialSection(entry.Section, entry.TutorialSectionAssRef);
            tutorial.LinearTutorialController.TutorialSections.Add(row);
            tutorial.NonLinearTutorialController.TutorialSections.Add(row);
        }
        // Reached only with a catalogue; without one, this list and both section lists get no
        // entries here.
        tutorial.TutorialTriggersToIgnore.AddRange(catalogue.TutorialTriggersToIgnore);
    }

    /// <summary>
    /// Names the object after its component type, so renaming a manager class renames its object
    /// too.
    /// </summary>
    private static T Manager<T>(Transform parent) where T : Component, new() =>
        GameObject.Create(typeof(T).Name, parent).AddComponent<T>();
}
