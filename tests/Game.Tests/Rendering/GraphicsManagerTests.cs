/*
 * Checks how the graphics manager turns a quality preset or the saved custom settings into
 * pipeline, texture, camera, post-process and particle state. Make builds a manager around four
 * pipeline assets and the two profiles held by the fixture, while the constructor supplies the
 * main camera and records two messenger broadcasts in lists. Tests then drive the manager through
 * Load or its Apply methods and read the result from QualitySettings, the profiles, the camera,
 * those lists or the log. The settings file and QualitySettings are shared static state, so tests
 * set the values they rely on first.
 */
using HorizonMiner.Engine.Rendering;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Rendering;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because they change the
/// same static settings.
/// </summary>
[Collection("Game")]
public class GraphicsManagerTests : GameFixture
{
    private readonly PostProcessProfile _menu = PostProcessProfile.CreateDefault("Menu");
    private readonly PostProcessProfile _main = PostProcessProfile.CreateDefault("Main");
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so both lists start empty and
    /// hold what that case caused.
    /// </summary>
    private readonly List<EParticleAmount> _particleBroadcasts = new();
    private readonly List<bool> _renderTextureBroadcasts = new();
    private readonly Camera _camera;

    public GraphicsManagerTests()
    {
        var cam = GameObject.Create("Main Camera", null);
        cam.Tag = "MainCamera";
        _camera = cam.AddComponent<Camera>();
        SC_U_Messenger<EParticleAmount>.AddListener(SC_U_MessengerEvents.PARTICLE_SETTING_CHANGED, a => _particleBroadcasts.Add(a));
        SC_U_Messenger<bool>.AddListener(SC_U_MessengerEvents.RENDER_TEXTURES_SETTING_CHANGED, v => _renderTextureBroadcasts.Add(v));
    }

    /// <summary>
    /// The assets and profiles are assigned while the object is inactive, so the manager is
    /// activated with all of them present. The four assets have different names and mostly
    /// different scales, which lets a test tell from a scale of 0.5 or 0.8 that Low or Medium is in
    /// use.
    /// </summary>
    private SC_M_GraphicsManager Make()
    {
        var go = GameObject.Create("Graphics", null);
        go.SetActive(false);
        var gm = go.AddComponent<SC_M_GraphicsManager>();
        gm.LowRenderPipelineAsset = new RenderPipelineAsset("Low", 0.5f, mainLightShadows: false);
        gm.MediumRenderPipelineAsset = new RenderPipelineAsset("Medium", 0.8f);
        gm.HighRenderPipelineAsset = new RenderPipelineAsset("High", 1f);
        gm.CustomRenderPipelineAsset = new RenderPipelineAsset("Custom", 1f);
        gm.MenuPostProcessProfile = _menu;
        gm.MainPostProcessProfile = _main;
        go.SetActive(true);
        return gm;
    }

    /// <summary>
    /// Changes the shared settings instance in memory, starting from its defaults, and returns it
    /// so a caller can override single values. Index 1 reads back as Medium for textures, FXAA for
    /// anti-aliasing and Some for particles.
    /// </summary>
    private static SC_SettingsSaveFile CustomSettings()
    {
        var s = SC_SettingsSaveFile.Instance;
        s.SetDefaultValues();
        s.RenderScale = 0.6f;
        s.TextureQualityIndex = 1;
        s.AntiAliasingIndex = 1;
        s.ParticlesIndex = 1;
        s.UseBloom = true;
        s.UseChromaticAbberation = false;
        s.UseDepthOfField = true;
        s.ShadowsEnabled = false;
        s.UseRenderTextures = true;
        return s;
    }

    // quality, render scale, texture, AA, particles, bloom, chromatic, dof, shadows, render textures
    [Theory]
    [InlineData(EGraphicsQuality.Low, 0.5f, ETextureQuality.High, EAntiAliasing.Off, EParticleAmount.All, false, false, false, false, false)]
    [InlineData(EGraphicsQuality.Medium, 0.8f, ETextureQuality.High, EAntiAliasing.FXAA, EParticleAmount.All, true, false, true, true, false)]
    [InlineData(EGraphicsQuality.High, 1f, ETextureQuality.High, EAntiAliasing.FXAA, EParticleAmount.All, true, true, true, true, true)]
    [InlineData(EGraphicsQuality.Custom, 0.6f, ETextureQuality.Medium, EAntiAliasing.FXAA, EParticleAmount.Some, true, false, true, false, true)]
    public void Getters_AnswerThePresetTable(EGraphicsQuality q, float scale, ETextureQuality texture, EAntiAliasing aa, EParticleAmount particles,
        bool bloom, bool chromatic, bool dof, bool shadows, bool renderTextures)
    {
        // The custom values are present for every row, so the first three rows also show that a
        // preset ignores them: Low answers a scale of 0.5 and no bloom although 0.6 and bloom are
        // saved.
        CustomSettings();
        var gm = Make();
        gm.ApplyGraphicsQualitySetting(q);
        Assert.Equal(scale, gm.GetRenderScaleSetting());
        Assert.Equal(texture, gm.GetTextureQuality());
        Assert.Equal(aa, gm.GetAntiAliasing());
        Assert.Equal(particles, gm.GetParticleAmount());
        Assert.Equal(bloom, gm.GetBloom());
        Assert.Equal(chromatic, gm.GetChromaticAbberation());
        Assert.Equal(dof, gm.GetDepthOfField());
        Assert.Equal(shadows, gm.GetShadowsEnabled());
        Assert.Equal(renderTextures, gm.GetRenderTexturesEnabled());
        // The enum's number doubles as the quality level, so the order of its members must match
        // that of the levels.
        Assert.Equal((int)q, QualitySettings.QualityLevel);
    }

    [Fact]
    public void UnknownPreset_LogsEachGetterAndReturnsItsFallback()
    {
        // Errors starting with this text are expected, and are announced to the log before the
        // getters run.
        LogSink.AllowErrors("SC_M_GraphicsManager: Unable to get ");
        var gm = Make();
        // Assigned directly, without the Apply method, so the getters meet a value outside the
        // four presets.
        gm.CurrentGraphicsQuality = (EGraphicsQuality)7;
        Assert.Equal(1f, gm.GetRenderScaleSetting());
        Assert.Equal(ETextureQuality.Low, gm.GetTextureQuality());
        Assert.Equal(EAntiAliasing.Off, gm.GetAntiAliasing());
        Assert.Equal(EParticleAmount.Off, gm.GetParticleAmount());
        // The || chain goes on only while each getter returns false. A single true would fail the
        // assert and also leave the later getters uncalled, with their messages missing from the
        // list below.
        Assert.False(gm.GetBloom() || gm.GetChromaticAbberation() || gm.GetDepthOfField() || gm.GetShadowsEnabled() || gm.GetRenderTexturesEnabled());
        // The messages are compared in order, so this list follows the order of the getter calls
        // above.
        Assert.Equal(new[]
        {
            "SC_M_GraphicsManager: Unable to get Render Scale setting",
            "SC_M_GraphicsManager: Unable to get Texture Quality setting",
            "SC_M_GraphicsManager: Unable to get Anti-Aliasing setting",
            "SC_M_GraphicsManager: Unable to get Particle Amount setting",
            "SC_M_GraphicsManager: Unable to get Bloom setting",
            "SC_M_GraphicsManager: Unable to get Chromatic Aberration setting",
            "SC_M_GraphicsManager: Unable to get Depth Of Field setting",
            "SC_M_GraphicsManager: Unable to get shadows enabled setting",
            "SC_M_GraphicsManager: Unable to get render textures enabled setting",
        }, LogSink.Messages(LogLevel.Error));
    }

    /// <summary>
    /// On a preset the getter works from the mip limit, where a higher limit means lower quality. 0
    /// gives High and 2 gives Low, while 3 is out of range and gives Low with an error.
    /// </summary>
    [Theory]
    [InlineData(0, ETextureQuality.High, false)]
    [InlineData(2, ETextureQuality.Low, false)]
    [InlineData(3, ETextureQuality.Low, true)]
    public void TextureQuality_OfAPreset_ReadsTheMipLimit(int limit, ETextureQuality expected, bool error)
    {
        LogSink.AllowErrors("SC_M_GraphicsManager: Unable to get Texture Quality setting");
        var gm = Make();
        gm.ApplyGraphicsQualitySetting(EGraphicsQuality.High);
        // Set after the preset is applied, so that the getter reads this limit and not one left by
        // the preset.
        QualitySettings.TextureMipLimit = limit;
        Assert.Equal(expected, gm.GetTextureQuality());
        // The error was allowed for every row, so this line is what tells the valid limits from
        // the invalid one.
        Assert.Equal(error, LogSink.Contains("SC_M_GraphicsManager: Unable to get Texture Quality setting", LogLevel.Error));
    }

    [Fact]
    public void Load_WithDefaultSettings_SetsMediumAndItsEffects_AndAnnouncesAllParticles()
    {
        SC_SettingsSaveFile.Instance.SetDefaultValues();
        var gm = Make();
        _camera.Antialiasing = CameraAntialiasing.Fxaa;
        var routine = World.StartRoutine(gm.Load());
        // Load finishes within StartRoutine, with no frame stepped, so its results can be checked
        // straight away.
        Assert.True(routine.IsDone);
        Assert.Equal(1, QualitySettings.QualityLevel);
        Assert.Equal(EGraphicsQuality.Medium, gm.CurrentGraphicsQuality);
        Assert.True(_menu.Get<Bloom>()!.Active && _main.Get<Bloom>()!.Active);
        Assert.False(_menu.Get<ChromaticAberration>()!.Active || _main.Get<ChromaticAberration>()!.Active);
        Assert.True(_menu.Get<DepthOfField>()!.Active);
        Assert.Equal(new[] { EParticleAmount.All }, _particleBroadcasts);
        Assert.Equal(0.8f, QualitySettings.CurrentPipeline.RenderScale);
        Assert.Equal(CameraAntialiasing.Fxaa, _camera.Antialiasing);
        // Load announces the particle amount but sends nothing about render textures; that
        // broadcast comes from ApplyRenderTexturesEnabled.
        Assert.Empty(_renderTextureBroadcasts);
    }

    [Fact]
    public void Load_WithCustomSettings_AppliesScaleMipLimitAntiAliasingAndParticles()
    {
        var s = CustomSettings();
        // Index 3 selects Custom. The scale and anti-aliasing set next differ from both the
        // helper's values and the state Make and the camera start with, so a match below must come
        // from Load.
        s.QualityModeIndex = 3;
        s.RenderScale = 0.75f;
        s.AntiAliasingIndex = 0;
        var gm = Make();
        _camera.Antialiasing = CameraAntialiasing.Fxaa;
        World.StartRoutine(gm.Load());
        // The saved scale is written into the custom asset itself, which Make created with a scale
        // of 1.
        Assert.Equal(0.75f, gm.CustomRenderPipelineAsset!.RenderScale);
        Assert.Same(gm.CustomRenderPipelineAsset, QualitySettings.CurrentPipeline);
        Assert.Equal(1, QualitySettings.TextureMipLimit);
        Assert.Equal(CameraAntialiasing.None, _camera.Antialiasing);
        Assert.Equal(new[] { EParticleAmount.Some }, _particleBroadcasts);
    }

    [Fact]
    public void PresetChange_IsAtOnce_WhileEffectsShadowsAndRenderTexturesWaitForTheirApply()
    {
        SC_SettingsSaveFile.Instance.SetDefaultValues();
        var gm = Make();
        gm.ApplyGraphicsQualitySetting(EGraphicsQuality.High);
        // Loading the default settings brings the manager to Medium with bloom on, the state from
        // which the switch to Low starts.
        World.StartRoutine(gm.Load());
        gm.ApplyGraphicsQualitySetting(EGraphicsQuality.Low);
        Assert.Equal(0, QualitySettings.QualityLevel);
        // The quality level has already changed, yet bloom stays on until ApplyBloom is called,
        // although Low's own answer is off.
        Assert.True(_main.Get<Bloom>()!.Active);

        gm.ApplyBloom(gm.GetBloom());
        // The Apply methods take the value they are given and do not consult the preset: chromatic
        // aberration goes on here although Low answers false.
        gm.ApplyChromaticAbberation(true);
        gm.ApplyShadowsEnabled(true);
        gm.ApplyRenderTexturesEnabled(false);
        Assert.False(_menu.Get<Bloom>()!.Active || _main.Get<Bloom>()!.Active);
        Assert.True(_menu.Get<ChromaticAberration>()!.Active && _main.Get<ChromaticAberration>()!.Active);
        // Shadows are switched on the asset of the level in use, so Low changes and High keeps its
        // value.
        Assert.True(gm.LowRenderPipelineAsset!.SupportsAdditionalLightShadows);
        Assert.False(gm.HighRenderPipelineAsset!.SupportsAdditionalLightShadows);
        Assert.Equal(new[] { false }, _renderTextureBroadcasts);

        // Depth of field is applied to the menu profile alone, unlike bloom and chromatic
        // aberration, which reach both profiles.
        gm.ApplyDepthOfField(false);
        Assert.False(_menu.Get<DepthOfField>()!.Active);
        Assert.True(_main.Get<DepthOfField>()!.Active);
    }

    // helper property, a value other than the level's own, the asset's reading of it
    public static TheoryData<string, object, Func<RenderPipelineAsset, object>> ShadowSettings => new()
    {
        { nameof(SC_PipelineGraphicsHelper.MainLightCastShadows), false, a => a.SupportsMainLightShadows },
        { nameof(SC_PipelineGraphicsHelper.AdditionalLightCastShadows), true, a => a.SupportsAdditionalLightShadows },
        { nameof(SC_PipelineGraphicsHelper.MainLightShadowResolution), 2048, a => a.MainLightShadowmapResolution },
        { nameof(SC_PipelineGraphicsHelper.AdditionalLightShadowResolution), 1024, a => a.AdditionalLightsShadowmapResolution },
        { nameof(SC_PipelineGraphicsHelper.Cascade2Split), 0.4f, a => a.Cascade2Split },
        { nameof(SC_PipelineGraphicsHelper.Cascade4Split), new Vector3(0.1f, 0.3f, 0.6f), a => a.Cascade4Split },
        { nameof(SC_PipelineGraphicsHelper.SoftShadowsEnabled), true, a => a.SupportsSoftShadows },
    };

    /// <summary>
    /// Each row names a static helper property, which is set through reflection, and a delegate
    /// that reads the same setting from an asset. That lets one test compare the helper with the
    /// pipeline it is meant to change.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShadowSettings))]
    public void PipelineHelper_ChangesTheShadowSettingOfTheLevelInUse_AndNoOther(string property, object value, Func<RenderPipelineAsset, object> read)
    {
        var helper = typeof(SC_PipelineGraphicsHelper).GetProperty(property)!;
        QualitySettings.SetQualityLevel(2);
        var otherLevel = QualitySettings.GetPipeline(1);
        var before = read(otherLevel);
        // Guards the row itself: a value equal to the current one would let the test pass without
        // any write.
        Assert.NotEqual(value, read(QualitySettings.CurrentPipeline));

        helper.SetValue(null, value);

        Assert.Equal(value, read(QualitySettings.GetPipeline(2)));
        Assert.Equal(value, helper.GetValue(null));
        Assert.Equal(before, read(otherLevel));
        // The same property now answers with level 1's untouched value, so the helper must look up
        // the current pipeline on each read and not keep the earlier one.
        QualitySettings.SetQualityLevel(1);
        Assert.Equal(before, helper.GetValue(null));
    }

    [Theory]
    [InlineData(ETextureQuality.Low, 2)]
    [InlineData(ETextureQuality.Medium, 1)]
    [InlineData(ETextureQuality.High, 0)]
    [InlineData((ETextureQuality)9, 1)]
    public void ApplyTextureQuality_SetsTheMipLimit_AndIgnoresOtherValues(ETextureQuality q, int limit)
    {
        var gm = Make();
        // Starting from 1 gives the unknown value 9 something to leave alone: its row expects the
        // limit to be 1 still, while Low moves it to 2 and High to 0.
        QualitySettings.TextureMipLimit = 1;
        gm.ApplyTextureQuality(q);
        Assert.Equal(limit, QualitySettings.TextureMipLimit);
    }

    [Fact]
    public void ProfileWithoutTheNamedEffect_IsAnError()
    {
        LogSink.AllowErrors("SC_M_GraphicsManager: Post processing profile Bare has no Bloom");
        var gm = Make();
        // Replaces one profile with an empty one. The missing effect is logged with the profile's
        // name and does not throw, and the menu profile still ends with its bloom on.
        gm.MainPostProcessProfile = new PostProcessProfile("Bare");
        gm.ApplyBloom(true);
        Assert.Contains(LogSink.Messages(LogLevel.Error), e => e.Contains("Bare has no Bloom"));
        Assert.True(_menu.Get<Bloom>()!.Active);
    }
}
