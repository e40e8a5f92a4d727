using HorizonMiner.Content;
using HorizonMiner.Engine.Rendering;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Rendering;

/// <summary>
/// The saved anti-aliasing choice reaches the pictures of the shipped front end and run: every camera
/// that becomes the main one gets it, and a change made later reaches the cameras that come after.
/// </summary>
[Collection("Game")]
public class AntiAliasingTests : GameFixture
{
    private SC_AppStateMachine Machine => Objects.FindObjectOfType<SC_AppStateMachine>()!;
    private static SC_M_SceneManager Scenes => SC_M_SceneManager.Instance!;
    private bool Idle => !Scenes.OpeningScenes && !Scenes.ClosingScenes && World.Scenes.GetLoaded(nameof(EScene.S_UI_LOADING)) == null;

    private void Boot(int quality, int antiAliasing)
    {
        var settings = SC_SettingsSaveFile.Instance;
        settings.SetDefaultValues();
        settings.QualityModeIndex = quality;
        settings.AntiAliasingIndex = antiAliasing;
        Assert.True(settings.Save());
        SC_SettingsSaveFile.ResetForTests();
        GameContent.RegisterScenes(World);
        Assert.True(GameContent.Boot(World));
        AwaitOpen(EScene.S_G_MENU);
    }

    private void AwaitOpen(EScene world) =>
        Assert.True(Host.StepUntil(() => Scenes.IsSceneOpen(world) && Idle, 3000), world + " did not open");

    /// <summary>The world's own main camera and whether the frame drawn through it is anti-aliased.</summary>
    private (Camera Camera, bool Fxaa) MainPicture(EScene world)
    {
        Host.Step();
        var main = Camera.Main!;
        Assert.Equal(world.ToString(), main.GameObject.Scene!.Name);
        // Headless, nothing draws, so the frame is described here as the window's 3D pass would.
        var view = RenderingSystem.For(World).BuildFrame(540, 960).Views.Single(v => v.Camera == main);
        return (main, view.Post.Fxaa);
    }

    public static TheoryData<int, int, bool> Saved => new()
    {
        // saved preset, saved anti-aliasing (Custom only), anti-aliased pictures
        { 3, 0, false },
        { 3, 1, true },
        { 1, 0, true },   // a preset leaves the cameras as they are built (Medium: FXAA)
    };

    [Theory]
    [MemberData(nameof(Saved))]
    public void SavedChoice_HoldsInTheFrontEndAndInTheRun(int quality, int antiAliasing, bool fxaa)
    {
        Boot(quality, antiAliasing);
        Assert.Equal(fxaa, MainPicture(EScene.S_G_MENU).Fxaa);

        Machine.StartGame();
        AwaitOpen(EScene.S_G_MAIN);
        Assert.Equal(fxaa, MainPicture(EScene.S_G_MAIN).Fxaa);
    }

    [Fact]
    public void ChangedChoice_ReachesTheCameraInUse_AndEveryLaterOne()
    {
        Boot(3, 1);
        var graphics = SC_M_GraphicsManager.Instance!;
        graphics.ApplyAntiAliasing(EAntiAliasing.Off);
        var (menuCamera, menuFxaa) = MainPicture(EScene.S_G_MENU);
        Assert.False(menuFxaa);
        Assert.Equal(CameraAntialiasing.None, menuCamera.Antialiasing);

        Machine.StartGame();
        AwaitOpen(EScene.S_G_MAIN);
        Assert.False(MainPicture(EScene.S_G_MAIN).Fxaa);

        graphics.ApplyAntiAliasing(EAntiAliasing.FXAA);
        Assert.True(MainPicture(EScene.S_G_MAIN).Fxaa);
        Machine.ReturnToMainMenu();
        AwaitOpen(EScene.S_G_MENU);
        Assert.True(MainPicture(EScene.S_G_MENU).Fxaa);
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }
}
