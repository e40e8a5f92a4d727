using HorizonMiner.Content;
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.Core;
using ZentoVisualCommands;

namespace HorizonMiner.Game.Tests.Console;

/// <summary>
/// The console's open button sits above every screen, so it must cover none of their controls: each
/// shipped screen is opened as the game lays it out and none of its controls (shown or hidden, as
/// layers switch during play) may meet the button's rectangle. Screens still without controls pass
/// as they are and are checked again as they grow.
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

        var window = Assert.IsType<SC_UI_VCWindow>(controller.VCWindow);
        var button = ((RectTransform)window.OpenButton!.Transform).WorldRect;
        var controls = new List<Selectable>();
        foreach (var root in scene.RootObjects) controls.AddRange(root.GetComponentsInChildren<Selectable>(includeInactive: true));
        Assert.NotEmpty(scene.RootObjects);
        foreach (var control in controls)
        {
            var r = ((RectTransform)control.Transform).WorldRect;
            var overlap = r.Intersect(button);
            Assert.True(overlap.Width <= 0 || overlap.Height <= 0,
                screen + ": the open button " + button + " covers " + control.GameObject.Name + " " + r);
        }
    }
}
