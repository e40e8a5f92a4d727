/*
 * Changes graphics settings through the steppers, sliders and toggles, and checks them against the
 * page, the live QualitySettings, the stored file and the planned render steps. OpenGraphics boots
 * with optional edited settings and shows the tab; Custom supplies such an edit. HangarView
 * captures the picture at one moment, so tests take it before a change, after it and after
 * CloseSettings, and compare. The timing matters: some values take effect on the tap, others only
 * on closing.
 */
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Game.Tests.UI.Settings;

/// <summary>
/// The graphics page of the shipped settings screen over the front end's 3D hangar: a preset changes the
/// picture at once, the detailed values only under Custom and only when the screen closes, and the
/// Custom values survive a trip through a preset.
/// </summary>
[Collection("Game")]
public class GraphicsPageTests : SettingsFixture
{
    /// <summary>
    /// Returns an edit for the settings file, applied before the boot, so the page opens already on
    /// Custom. The values left out, such as the shadows, keep what the file had.
    /// </summary>
    private static Action<SC_SettingsSaveFile> Custom(float renderScale = 0.8f, bool bloom = true) => s =>
    {
        s.QualityModeIndex = (int)EGraphicsQuality.Custom;
        s.RenderScale = renderScale;
        s.UseBloom = bloom;
        s.UseDepthOfField = true;
        s.TextureQualityIndex = (int)ETextureQuality.Medium;
        s.AntiAliasingIndex = (int)EAntiAliasing.Off;
        s.ParticlesIndex = (int)EParticleAmount.Some;
    };

    private void OpenGraphics(Action<SC_SettingsSaveFile>? settings = null)
    {
        BootWith(settings);
        OpenSettings();
        ShowTab(ETab.Settings_Graphics);
    }

    /// <summary>
    /// Covered and Uncovered are not opposites: if only some blockers are active, both are false,
    /// so either assertion catches a partly switched page.
    /// </summary>
    private bool Covered => Graphics.AdvancedSettingBlockers.All(b => b.ActiveSelf);
    private bool Uncovered => Graphics.AdvancedSettingBlockers.All(b => !b.ActiveSelf);

    /// <summary>
    /// What the 3D pass would draw of the hangar after the next step: the main camera's view, described as
    /// the window describes it (headless nothing draws), and the steps of the pass. Copied: views are reused.
    /// </summary>
    private (float RenderScale, bool KeyShadows, bool Bloom, bool DepthOfField, bool Fxaa, RenderStep[] Steps, int SceneWidth) HangarView()
    {
        Host.Step();
        var frame = RenderingSystem.For(World).BuildFrame(540, 960);
        // Single also requires that the main camera has exactly one view in the frame.
        var v = frame.Views.Single(v => v.Camera == Camera.Main);
        var plan = new RenderPlan();
        // The shadow map resolution comes from the pipeline now in force, so a preset change shows
        // in the planned steps as well as in the frame.
        plan.Build(frame, QualitySettings.CurrentPipeline.MainLightShadowmapResolution);
        return (v.RenderScale, frame.KeyLightShadows, v.Post.Bloom != null, v.Post.DepthOfField != null, v.Post.Fxaa,
            plan.Steps.Select(s => s.Step).ToArray(), plan.SceneWidth);
    }

    [Fact]
    public void CustomToAPresetAndBack_BringsTheCustomValuesAgain()
    {
        OpenGraphics(Custom());
        Assert.True(Uncovered);
        Assert.Equal("Custom", StepperText(Graphics.GraphicsQualityStepper!));
        Assert.True(Graphics.BloomToggle!.IsOn);
        TapOn(Graphics.BloomToggle);
        // Tapping a fifth along the track gives 70%, and a tenth gives 60% in a later test, which
        // fits a track starting at 50% and rising one point per hundredth.
        TapSlider(Graphics.RenderScaleSlider!, 0.2f);
        Assert.Equal("70%", SliderText(Graphics.RenderScaleSlider!));

        StepLeft(Graphics.GraphicsQualityStepper!);
        Assert.Equal("High", StepperText(Graphics.GraphicsQualityStepper!));
        Assert.True(Covered);
        // Bloom was just switched off under Custom, so on here is the preset's value, as is the
        // 100% scale.
        Assert.True(Graphics.BloomToggle.IsOn);
        Assert.Equal("100%", SliderText(Graphics.RenderScaleSlider!));
        // Leaving Custom wrote its values at once; the preset itself waits for the close.
        var stored = Stored();
        Assert.False(stored.GetBoolean("UseBloom"));
        Assert.Equal(0.7f, stored.GetSingle("RenderScale"), 0.02f);
        Assert.Equal((int)EGraphicsQuality.Custom, stored.GetInt32("QualityModeIndex"));

        // High and Custom are neighbours on the stepper, so one step right undoes the step left.
        // Bloom off and 70% are the values edited above, not the on and 80% the test booted with.
        StepRight(Graphics.GraphicsQualityStepper!);
        Assert.Equal("Custom", StepperText(Graphics.GraphicsQualityStepper!));
        Assert.True(Uncovered);
        Assert.False(Graphics.BloomToggle.IsOn);
        Assert.Equal("70%", SliderText(Graphics.RenderScaleSlider!));
        Assert.Equal("Medium", StepperText(Graphics.TextureQualityStepper!));
        Assert.Equal("Some", StepperText(Graphics.ParticleAmountStepper!));
        ExpectNoErrors();
    }

    public static TheoryData<float, string> Scales => new() { { 0.5f, "50%" }, { 0.75f, "75%" }, { 1.5f, "150%" } };

    [Theory]
    [MemberData(nameof(Scales))]
    public void TheRenderScale_ShowsAsAPercentage(float scale, string shown)
    {
        OpenGraphics(Custom(renderScale: scale));
        Assert.Equal(shown, SliderText(Graphics.RenderScaleSlider!));
    }

    [Fact]
    public void APreset_ChangesThePictureAtOnce_TheEffectsWhenTheScreenCloses()
    {
        // Without an edit the game starts on Medium, so a single step left reaches Low, quality
        // level 0.
        OpenGraphics();
        var medium = HangarView();
        Assert.Equal(MediumScale, medium.RenderScale);
        Assert.True(medium.KeyShadows);
        Assert.True(medium.Bloom);

        StepLeft(Graphics.GraphicsQualityStepper!);
        Assert.Equal("Low", StepperText(Graphics.GraphicsQualityStepper!));
        var low = HangarView();
        Assert.Equal(0, QualitySettings.QualityLevel);
        Assert.True(low.RenderScale < medium.RenderScale, "the preset did not change the render scale at once");
        Assert.True(low.SceneWidth < medium.SceneWidth);
        Assert.Contains(RenderStep.ShadowMap, medium.Steps);
        Assert.DoesNotContain(RenderStep.ShadowMap, low.Steps);
        Assert.False(low.KeyShadows);
        // Bloom is still drawn although Low is already active for scale and shadows. It goes only
        // after the close below.
        Assert.True(low.Bloom);
        Assert.False(Graphics.RenderTexturesToggle!.IsOn);

        var previews = new List<bool>();
        // Subscribed before the close, because closing is what sends the message. The list must
        // end up holding exactly one false.
        SC_U_Messenger<bool>.AddListener(SC_U_MessengerEvents.RENDER_TEXTURES_SETTING_CHANGED, previews.Add);
        CloseSettings();
        var closed = HangarView();
        Assert.False(closed.Bloom);
        Assert.False(closed.DepthOfField);
        Assert.False(closed.Fxaa);
        // The effects' own steps go with them.
        Assert.Contains(RenderStep.BloomAcross, low.Steps);
        Assert.Contains(RenderStep.DepthOfFieldAndBloomDown, low.Steps);
        foreach (var effectStep in new[] { RenderStep.BloomAcross, RenderStep.BloomDown, RenderStep.DepthOfFieldBlur, RenderStep.DepthOfFieldAndBloomDown })
            Assert.DoesNotContain(effectStep, closed.Steps);
        Assert.Equal(new[] { false }, previews);
        Assert.Equal((int)EGraphicsQuality.Low, Stored().GetInt32("QualityModeIndex"));
        // Method group delegates on the same list compare equal, so this removes the listener
        // added above and the static messenger keeps no reference to it.
        SC_U_Messenger<bool>.RemoveListener(SC_U_MessengerEvents.RENDER_TEXTURES_SETTING_CHANGED, previews.Add);
        ExpectNoErrors();
    }

    /// <summary>
    /// Read from the pipeline instead of written as a number, so retuning the preset does not break
    /// the comparison.
    /// </summary>
    private static float MediumScale => QualitySettings.GetPipeline((int)EGraphicsQuality.Medium).RenderScale;

    [Fact]
    public void CustomDetails_ApplyAndAreStored_WhenTheScreenCloses()
    {
        OpenGraphics(Custom(renderScale: 1f));
        // From Custom's Medium textures and no anti-aliasing, one step right on each gives High
        // and FXAA. On closing, the mip limit then falls from 1 to 0.
        StepRight(Graphics.TextureQualityStepper!);
        StepRight(Graphics.AntiAliasingStepper!);
        TapSlider(Graphics.RenderScaleSlider!, 0.1f);
        TapOn(Graphics.ShadowsToggle!);
        // Nothing of it yet.
        Assert.Equal(1, QualitySettings.TextureMipLimit);
        Assert.False(HangarView().Fxaa);

        CloseSettings();
        var view = HangarView();
        Assert.Equal(0, QualitySettings.TextureMipLimit);
        Assert.True(view.Fxaa);
        // A tap lands on a whole position along the track, so the scale is compared within 0.02 of
        // 0.6.
        Assert.Equal(0.6f, view.RenderScale, 0.02f);
        Assert.True(QualitySettings.CurrentPipeline.SupportsAdditionalLightShadows);
        var stored = Stored();
        Assert.Equal((int)ETextureQuality.High, stored.GetInt32("TextureQualityIndex"));
        Assert.Equal((int)EAntiAliasing.FXAA, stored.GetInt32("AntiAliasingIndex"));
        Assert.Equal(0.6f, stored.GetSingle("RenderScale"), 0.02f);
        Assert.True(stored.GetBoolean("ShadowsEnabled"));
        ExpectNoErrors();
    }
}
