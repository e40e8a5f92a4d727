using HorizonMiner.Content;
using HorizonMiner.Engine.Rendering;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Rendering;

/// <summary>
/// What the 3D pass draws in the shipped front end and run, planned from their real frames: the post
/// steps each preset's effects need (every render-target switch costs a software renderer a flush), and
/// the shadow map and sky drawn again only when something they show has moved.
/// </summary>
[Collection("Game")]
public class RenderPlanTests : GameFixture
{
    private SC_AppStateMachine Machine => Objects.FindObjectOfType<SC_AppStateMachine>()!;
    private static SC_M_SceneManager Scenes => SC_M_SceneManager.Instance!;
    private bool Idle => !Scenes.OpeningScenes && !Scenes.ClosingScenes && World.Scenes.GetLoaded(nameof(EScene.S_UI_LOADING)) == null;
    private readonly RenderPlan _plan = new();

    private void Boot(int quality, bool customBloom = false, bool customDepthOfField = false)
    {
        var settings = SC_SettingsSaveFile.Instance;
        settings.SetDefaultValues();
        settings.QualityModeIndex = quality;
        settings.UseBloom = customBloom;
        settings.UseDepthOfField = customDepthOfField;
        Assert.True(settings.Save());
        SC_SettingsSaveFile.ResetForTests();
        GameContent.RegisterScenes(World);
        Assert.True(GameContent.Boot(World));
        AwaitOpen(EScene.S_G_MENU);
    }

    private void AwaitOpen(EScene world) =>
        Assert.True(Host.StepUntil(() => Scenes.IsSceneOpen(world) && Idle, 3000), world + " did not open");

    /// <summary>Steps a frame and plans it as the window's 3D pass does.</summary>
    private RenderPlan Frame()
    {
        Host.Step();
        var rendering = RenderingSystem.For(World);
        _plan.Build(rendering.BuildFrame(540, 960), rendering.Settings.CurrentPipeline.MainLightShadowmapResolution);
        return _plan;
    }

    /// <summary>The steps of a settled frame (the shadow map and sky kept from earlier frames left out).</summary>
    private static string Steps(RenderPlan plan) =>
        string.Join(" ", plan.Steps.Where(s => s.Step is not (RenderStep.ShadowMap or RenderStep.SkyCache)).Select(s => s.Step));

    public static TheoryData<int, bool, bool, string, int, string, int, int> Presets => new()
    {
        // preset (with Custom's bloom and depth-of-field switches), front end's steps, its target switches, the
        // run's steps, its target switches (without the shadow map: the hangar keeps its map, the run's moving
        // ship redraws it as it climbs), the run's shadow map size (0: no shadows); the final step writes the
        // window itself, and with depth of field and bloom both on one pass draws their two small pictures
        { 0, false, false, "Scene Final", 2, "Scene Final", 2, 0 },
        // Medium, the default, redraws a quarter of High's shadow texels every frame of a run
        { 1, false, false, "Scene BloomAcross DepthOfFieldAndBloomDown Final", 4, "Scene BloomAcross BloomDown Final", 4, 512 },
        // High also films the level's asteroid into its picture (render textures are on)
        { 2, false, false, "TextureCamera Scene BloomAcross DepthOfFieldAndBloomDown Final", 5, "Scene BloomAcross BloomDown Final", 4, 1024 },
        // Custom with one of the two: each picture in its own pass (the run's profile has no depth of field)
        { 3, false, true, "Scene DepthOfFieldBlur Final", 3, "Scene Final", 2, 1024 },
        { 3, true, false, "Scene BloomAcross BloomDown Final", 4, "Scene BloomAcross BloomDown Final", 4, 1024 },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void EachPreset_DrawsOnlyTheStepsItsEffectsNeed(int quality, bool customBloom, bool customDepthOfField, string menuSteps, int menuSwitches,
        string runSteps, int runSwitches, int runShadowMap)
    {
        Boot(quality, customBloom, customDepthOfField);
        for (int i = 0; i < 30; i++) Frame();
        var menu = Frame();
        Assert.Equal(menuSteps, Steps(menu));
        Assert.Equal(menuSwitches, menu.TargetSwitches - menu.Count(RenderStep.ShadowMap) - menu.Count(RenderStep.SkyCache));
        var bloom = menu.Steps.FirstOrDefault(s => s.Step == RenderStep.BloomAcross);
        if (bloom.Width > 0) Assert.Equal(Math.Max(1, menu.SceneWidth / RenderPlan.BloomDivisor), bloom.Width);
        // Side by side, the bloom starts past the out-of-focus picture and both fit their shared target.
        var shared = menu.Steps.FirstOrDefault(s => s.Step == RenderStep.DepthOfFieldAndBloomDown);
        if (shared.Width > 0)
        {
            Assert.Equal(menu.SceneWidth / RenderPlan.DepthOfFieldDivisor, menu.DepthOfFieldWidth);
            Assert.True(menu.BloomX >= menu.DepthOfFieldWidth + 1);
            Assert.Equal(menu.BloomX + menu.BloomWidth, shared.Width);
            Assert.Equal(Math.Max(menu.DepthOfFieldHeight, menu.BloomHeight), shared.Height);
        }

        Machine.StartGame();
        AwaitOpen(EScene.S_G_MAIN);
        for (int i = 0; i < 30; i++) Frame();
        var run = Frame();
        Assert.Equal(runSteps, Steps(run));
        Assert.Equal(runSwitches, run.TargetSwitches - run.Count(RenderStep.ShadowMap) - run.Count(RenderStep.SkyCache));
        Assert.Equal(runShadowMap, run.Shadows ? run.ShadowResolution : 0);
    }

    [Fact]
    public void HangarsBobbingShip_RedrawsItsShadowMapOnlyAsItMovesAHalfTexel_AndATurnAtOnce()
    {
        Boot(1);
        for (int i = 0; i < 600; i++) Frame();
        int redraws = 0, shadowed = 0;
        for (int i = 0; i < 240; i++)
        {
            var plan = Frame();
            redraws += plan.Count(RenderStep.ShadowMap);
            shadowed += plan.Shadows ? 1 : 0;
        }
        Assert.Equal(240, shadowed);
        // The ship bobs 0.1 units up and down every 2 s: a shadow texel's worth every few frames at most.
        Assert.InRange(redraws, 1, 40);

        // Turned by a drag, the ship's shadow follows it at once.
        var ship = Objects.FindObjectsOfType<SC_ShipCarouselObject>().First(s => s.IsActiveAndEnabled);
        ship.Transform.Rotation *= MathUtil.Euler(0, 20, 0);
        Assert.Equal(1, Frame().Count(RenderStep.ShadowMap));
        Assert.Equal(0, Frame().Count(RenderStep.ShadowMap));
    }

    [Fact]
    public void SkyCache_IsDrawnAgainOnlyWhenTheSkyChanges()
    {
        Boot(1);
        for (int i = 0; i < 600; i++) Frame();
        int redraws = 0;
        for (int i = 0; i < 60; i++) redraws += Frame().Count(RenderStep.SkyCache);
        Assert.Equal(0, redraws);
        var sky = _plan.FirstScreen!.Skybox!;
        sky.SetFloat("_Seed", sky.GetFloat("_Seed") + 1f);
        Assert.Equal(1, Frame().Count(RenderStep.SkyCache));
        Assert.Equal(0, Frame().Count(RenderStep.SkyCache));
    }
}
