using HorizonMiner.Content;
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.Core;
using ZentoVisualCommands;

namespace HorizonMiner.Game.Tests.Console;

/// <summary>
/// The console's open button sits above every screen, so it must cover none of their controls or texts:
/// each shipped screen is opened as the game lays it out and none of its controls and labels (shown or
/// hidden, as layers switch during play) may meet the button's rectangle. Screens still without controls pass
/// as they are and are checked again as they grow; the menu, whose rows come from the profile, is also
/// checked in the booted front end (<see cref="VCBootTests"/>).
/// </summary>
[Collection("Game")]
public sealed class VCOpenButtonClearanceTests : GameFixture
{
    public static TheoryData<EScene> Screens => new()
    {
        EScene.S_UI_HUD, EScene.S_UI_PAUSE, EScene.S_UI_ENDOFGAME, EScene.S_UI_MENU, EScene.S_UI_LEVELSELECT,
        EScene.S_UI_SETTINGS, EScene.S_UI_STORE, EScene.S_UI_SKINS, EScene.S_UI_ABILITIES, EScene.S_UI_CREDITS,
        EScene.S_UI_TUTORIAL, EScene.S_UI_MESSAGE, EScene.S_UI_LOADING,
    };

    internal static void AssertClear(EScene screen, Scene scene, SC_UI_VCWindow window)
    {
        var button = ((RectTransform)window.OpenButton!.Transform).WorldRect;
        // Controls, and the texts a player reads (a label as wide as the screen would be a layout fault of its own).
        var covered = new List<Component>();
        Assert.NotEmpty(scene.RootObjects);
        foreach (var root in scene.RootObjects)
        {
            covered.AddRange(root.GetComponentsInChildren<Selectable>(includeInactive: true));
            covered.AddRange(root.GetComponentsInChildren<Label>(includeInactive: true));
        }
        foreach (var c in covered)
        {
            var r = ((RectTransform)c.Transform).WorldRect;
            var overlap = r.Intersect(button);
            Assert.True(overlap.Width <= 0.5f || overlap.Height <= 0.5f,
                screen + ": the open button " + button + " covers " + c.GameObject.Name + " " + r);
        }
    }

    [Theory, MemberData(nameof(Screens))]
    public void OpenButton_CoversNoControlOfTheScreen(EScene screen)
    {
        SC_GameSaveFile.Instance.SetDefaultValues();
        var level = new SC_SO_LevelData { ID = "clearance", MothershipHeight = 300f };
        level.LevelBands.Add(new SC_S_LevelBand { StartHeight = 0f, BandColor = Color.White });
        new GameObject("App").AddComponent<SC_AppInstance>().CurrentLevel = level;
        GameContent.RegisterScenes(World);
        var controller = new GameObject(nameof(SC_VCController)).AddComponent<SC_VCController>();
        var scene = World.Scenes.Load(SC_U_SceneNames.Of(screen));
        Host.StepFrames(30);

        AssertClear(screen, scene, Assert.IsType<SC_UI_VCWindow>(controller.VCWindow));
    }
}
