/*
 * Turns graphics options into changes on pipeline assets, post-processing profiles, the main
 * camera and broadcast messages. Awake puts the four assets into the rendering system's quality
 * levels. Load then applies the saved quality before anything else, because the Get methods branch
 * on CurrentGraphicsQuality and feed the Apply calls that follow. Under a preset the Get methods
 * answer from fixed values or from the state of that level, under Custom from the settings file.
 * While enabled, the manager follows changes of the main camera and hands each live one the last
 * anti-aliasing choice.
 */
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Game;

/// <summary>
/// Applies the graphics settings to the render pipeline: the quality preset (its quality level), and for
/// Custom the render scale, texture mip limit and anti-aliasing; bloom, chromatic aberration and depth of
/// field on the front end's and the run's post-processing profiles; shadows of additional lights; and
/// announces the particle amount and the render-texture switch. The Get operations answer the preset table.
/// </summary>
public class SC_M_GraphicsManager : SC_BaseSingleton<SC_M_GraphicsManager>
{
    public RenderPipelineAsset? LowRenderPipelineAsset;
    public RenderPipelineAsset? MediumRenderPipelineAsset;
    public RenderPipelineAsset? HighRenderPipelineAsset;
    public RenderPipelineAsset? CustomRenderPipelineAsset;
    public object? CustomForwardRenderData;
    public PostProcessProfile? MenuPostProcessProfile;
    public PostProcessProfile? MainPostProcessProfile;
    public SC_SkyboxRandomiser? SkyboxRandomiser;
    /// <summary>
    /// The quality last applied, on which the Get methods for single options branch.
    /// GetGraphicsQuality reads the saved index instead, so the two can differ until a saved choice
    /// is applied.
    /// </summary>
    public EGraphicsQuality CurrentGraphicsQuality;
    public Camera? cameraData;
    public SC_SettingsSaveFile? SettingSave;

    /// <summary>
    /// The anti-aliasing last applied, given to every camera that becomes the main one (each world scene
    /// brings its own); none until a choice is applied, so a preset leaves the cameras as they are built.
    /// </summary>
    [NonSerialized] private EAntiAliasing? _antiAliasing;
    /// <summary>
    /// The system subscribed to in OnEnable, kept so that OnDisable unsubscribes from that same
    /// one.
    /// </summary>
    [NonSerialized] private RenderingSystem? _rendering;
    [NonSerialized] private Action<Camera?>? _onMainCamera;

    protected override void Awake()
    {
        // The four assets are the quality levels Low, Medium, High and Custom, in that order.
        var levels = RenderingSystem.For(World.Require()).Settings.QualityLevels;
        // The index must equal the EGraphicsQuality value, since ApplyGraphicsQualitySetting casts
        // the enum straight to a level number. Taking the result back fills a field left null with
        // the level already in the list.
        LowRenderPipelineAsset = Install(levels, 0, LowRenderPipelineAsset);
        MediumRenderPipelineAsset = Install(levels, 1, MediumRenderPipelineAsset);
        HighRenderPipelineAsset = Install(levels, 2, HighRenderPipelineAsset);
        CustomRenderPipelineAsset = Install(levels, 3, CustomRenderPipelineAsset);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _rendering = RenderingSystem.For(World.Require());
        // Created once and reused, so enabling again makes no new delegate and OnDisable removes
        // exactly what was added.
        _onMainCamera ??= OnMainCameraChanged;
        _rendering.MainCameraChanged += _onMainCamera;
    }

    protected override void OnDisable()
    {
        if (_rendering != null && _onMainCamera != null) _rendering.MainCameraChanged -= _onMainCamera;
        _rendering = null;
    }

    private void OnMainCameraChanged(Camera? camera)
    {
        // When the main camera goes away the last one stays in cameraData; ApplyAntiAliasing
        // checks that it is alive before using it.
        if (!camera.IsAlive()) return;
        cameraData = camera;
        if (_antiAliasing is { } choice) SetAntiAliasing(camera!, choice);
    }

    /// <summary>
    /// Grows the list until the index exists, then either stores the given asset there or keeps the
    /// level's present one. With an empty list and index 2 it adds "Level 0", "Level 1" and "Level
    /// 2", so the result is never taken from outside the list.
    /// </summary>
    private static RenderPipelineAsset Install(List<RenderPipelineAsset> levels, int index, RenderPipelineAsset? asset)
    {
        while (levels.Count <= index) levels.Add(new RenderPipelineAsset("Level " + levels.Count));
        if (asset != null) levels[index] = asset;
        return levels[index];
    }

    /// <summary>
    /// Falls back to the singleton so that the Get methods also work before Load has filled
    /// SettingSave.
    /// </summary>
    private SC_SettingsSaveFile Settings => SettingSave ?? SC_SettingsSaveFile.Instance;

    // ---- start-up ------------------------------------------------------------------

    public IEnumerator Load()
    {
        cameraData = Camera.Main;
        SettingSave = SC_SettingsSaveFile.Instance;
        // The cast does not check the range: a saved index outside 0 to 3 matches no case, and the
        // Get methods then log an error and return their fallback.
        CurrentGraphicsQuality = (EGraphicsQuality)SettingSave.QualityModeIndex;
        ApplyGraphicsQualitySetting(CurrentGraphicsQuality);
        // From here on each value comes from a Get method, which needs CurrentGraphicsQuality as
        // set by the line before; moving these calls up would read the table for the wrong
        // quality.
        ApplyBloom(GetBloom());
        ApplyChromaticAbberation(GetChromaticAbberation());
        ApplyDepthOfField(GetDepthOfField());
        ApplyParticleAmount(GetParticleAmount());
        // Only Custom takes these three from the settings file. A preset brings its own render
        // scale and mip limit with its level, and leaves the cameras alone.
        if (CurrentGraphicsQuality == EGraphicsQuality.Custom)
        {
            ApplyRenderScaleSetting(SettingSave.RenderScale);
            ApplyTextureQuality((ETextureQuality)SettingSave.TextureQualityIndex);
            ApplyAntiAliasing((EAntiAliasing)SettingSave.AntiAliasingIndex);
        }
        // The only wait in Load: without a live randomiser the routine ends without yielding.
        if (SkyboxRandomiser.IsAlive()) yield return SkyboxRandomiser.Load();
    }

    // ---- apply ---------------------------------------------------------------------

    public void ApplyGraphicsQualitySetting(EGraphicsQuality quality)
    {
        QualitySettings.SetQualityLevel((int)quality);
        CurrentGraphicsQuality = quality;
    }

    /// <summary>
    /// Writes to the Custom asset whichever level is in use, so the value shows only while Custom
    /// is the active level.
    /// </summary>
    public void ApplyRenderScaleSetting(float renderScale)
    {
        if (CustomRenderPipelineAsset == null)
        {
            Log.Error("SC_M_GraphicsManager: No custom render pipeline asset to set the render scale on");
            return;
        }
        CustomRenderPipelineAsset.RenderScale = renderScale;
    }

    public void ApplyTextureQuality(ETextureQuality quality)
    {
        // The mip limit runs against the enum: it is 2 minus the quality, so Low (0) gives 2 and
        // High (2) gives 0. GetTextureQuality reverses this. An undefined value matches no case
        // and leaves the limit as it was.
        switch (quality)
        {
            case ETextureQuality.Low: QualitySettings.TextureMipLimit = 2; break;
            case ETextureQuality.Medium: QualitySettings.TextureMipLimit = 1; break;
            case ETextureQuality.High: QualitySettings.TextureMipLimit = 0; break;
        }
    }

    /// <summary>Sets the main camera's anti-aliasing, and that of every camera that becomes the main one later.</summary>
    public void ApplyAntiAliasing(EAntiAliasing antiAliasing)
    {
        // The value may be an unchecked cast of a saved index; anything but the two known choices
        // is dropped and the earlier choice stays in force.
        if (antiAliasing != EAntiAliasing.Off && antiAliasing != EAntiAliasing.FXAA) return;
        _antiAliasing = antiAliasing;
        // At start-up no world scene, and so no main camera, is open yet: the first one gets it as it comes.
        if (!cameraData.IsAlive() || cameraData!.Tag != "MainCamera") cameraData = Camera.Main;
        // The kept camera is looked up again only when it is dead or no longer tagged as the main
        // one. If none is found, the stored choice waits for OnMainCameraChanged.
        if (cameraData.IsAlive()) SetAntiAliasing(cameraData!, antiAliasing);
    }

    private static void SetAntiAliasing(Camera camera, EAntiAliasing antiAliasing) =>
        camera.Antialiasing = antiAliasing == EAntiAliasing.FXAA ? CameraAntialiasing.Fxaa : CameraAntialiasing.None;

    /// <summary>
    /// Nothing is stored here; the amount reaches only those listening at this moment, and having
    /// no listener is allowed.
    /// </summary>
    public void ApplyParticleAmount(EParticleAmount amount) =>
        SC_U_Messenger<EParticleAmount>.Broadcast(SC_U_MessengerEvents.PARTICLE_SETTING_CHANGED, amount, EMessengerMode.DONT_REQUIRE_LISTENER);

    public void ApplyBloom(bool use)
    {
        SetActive(MenuPostProcessProfile, "Bloom", use);
        SetActive(MainPostProcessProfile, "Bloom", use);
    }

    public void ApplyChromaticAbberation(bool use)
    {
        SetActive(MenuPostProcessProfile, "ChromaticAberration", use);
        SetActive(MainPostProcessProfile, "ChromaticAberration", use);
    }

    /// <summary>
    /// Switches the effect on the menu profile only; the main profile is not touched.
    /// </summary>
    public void ApplyDepthOfField(bool use) => SetActive(MenuPostProcessProfile, "DepthOfField", use);

    /// <summary>
    /// Changes the asset of the level in use at the time of the call, so set the quality level
    /// first. A later switch of level does not carry the value along.
    /// </summary>
    public void ApplyShadowsEnabled(bool use) => SC_PipelineGraphicsHelper.AdditionalLightCastShadows = use;

    public void ApplyRenderTexturesEnabled(bool use) =>
        SC_U_Messenger<bool>.Broadcast(SC_U_MessengerEvents.RENDER_TEXTURES_SETTING_CHANGED, use, EMessengerMode.DONT_REQUIRE_LISTENER);

    /// <summary>
    /// A missing profile or effect is logged and skipped rather than thrown, so one incomplete
    /// profile does not stop the remaining steps of Load.
    /// </summary>
    private static void SetActive(PostProcessProfile? profile, string component, bool active)
    {
        if (profile == null)
        {
            Log.Error("SC_M_GraphicsManager: Missing post processing profile for " + component);
            return;
        }
        if (!profile.TryGet(component, out var effect))
        {
            Log.Error("SC_M_GraphicsManager: Post processing profile " + profile.Name + " has no " + component);
            return;
        }
        effect.Active = active;
    }

    // ---- get -----------------------------------------------------------------------

    public EGraphicsQuality GetGraphicsQuality() => (EGraphicsQuality)Settings.QualityModeIndex;

    /// <summary>
    /// Presets report the scale held by their own asset, or 1 when the field is null. Custom
    /// reports the saved value, which may not have been applied to the asset yet.
    /// </summary>
    public float GetRenderScaleSetting()
    {
        switch (CurrentGraphicsQuality)
        {
            case EGraphicsQuality.Low: return LowRenderPipelineAsset?.RenderScale ?? 1f;
            case EGraphicsQuality.Medium: return MediumRenderPipelineAsset?.RenderScale ?? 1f;
            case EGraphicsQuality.High: return HighRenderPipelineAsset?.RenderScale ?? 1f;
            case EGraphicsQuality.Custom: return Settings.RenderScale;
        }
        Log.Error("SC_M_GraphicsManager: Unable to get Render Scale setting");
        return 1f;
    }

    public ETextureQuality GetTextureQuality()
    {
        switch (CurrentGraphicsQuality)
        {
            case EGraphicsQuality.Low:
            case EGraphicsQuality.Medium:
            case EGraphicsQuality.High:
                int limit = QualitySettings.TextureMipLimit;
                // Inverse of ApplyTextureQuality: limit 0 gives High (2), 1 gives Medium, 2 gives
                // Low (0). A limit outside 0 to 2 has no matching quality and falls through to the
                // error and Low.
                if (limit >= 0 && limit <= 2) return (ETextureQuality)(2 - limit);
                break;
            case EGraphicsQuality.Custom: return (ETextureQuality)Settings.TextureQualityIndex;
        }
        Log.Error("SC_M_GraphicsManager: Unable to get Texture Quality setting");
        return ETextureQuality.Low;
    }

    /// <summary>
    /// The preset answers are fixed here and not read from the camera; Custom returns the saved
    /// index cast without a range check.
    /// </summary>
    public EAntiAliasing GetAntiAliasing()
    {
        switch (CurrentGraphicsQuality)
        {
            case EGraphicsQuality.Low: return EAntiAliasing.Off;
            case EGraphicsQuality.Medium:
            case EGraphicsQuality.High: return EAntiAliasing.FXAA;
            case EGraphicsQuality.Custom: return (EAntiAliasing)Settings.AntiAliasingIndex;
        }
        Log.Error("SC_M_GraphicsManager: Unable to get Anti-Aliasing setting");
        return EAntiAliasing.Off;
    }

    public EParticleAmount GetParticleAmount()
    {
        switch (CurrentGraphicsQuality)
        {
            case EGraphicsQuality.Low:
            case EGraphicsQuality.Medium:
            case EGraphicsQuality.High: return EParticleAmount.All;
            case EGraphicsQuality.Custom: return (EParticleAmount)Settings.ParticlesIndex;
        }
        Log.Error("SC_M_GraphicsManager: Unable to get Particle Amount setting");
        return EParticleAmount.Off;
    }

    public bool GetBloom() => Table(false, true, true, Settings.UseBloom, "SC_M_GraphicsManager: Unable to get Bloom setting");

    /// <summary>
    /// Among the presets only High turns this on; Medium has it off, unlike bloom and depth of
    /// field.
    /// </summary>
    public bool GetChromaticAbberation() =>
        Table(false, false, true, Settings.UseChromaticAbberation, "SC_M_GraphicsManager: Unable to get Chromatic Aberration setting");

    public bool GetDepthOfField() => Table(false, true, true, Settings.UseDepthOfField, "SC_M_GraphicsManager: Unable to get Depth Of Field setting");

    public bool GetShadowsEnabled() => Table(false, true, true, Settings.ShadowsEnabled, "SC_M_GraphicsManager: Unable to get shadows enabled setting");

    public bool GetRenderTexturesEnabled() =>
        Table(false, false, true, Settings.UseRenderTextures, "SC_M_GraphicsManager: Unable to get render textures enabled setting");

    /// <summary>
    /// Picks one of four answers by the current quality. The arguments are evaluated before the
    /// call, so the saved Custom value is read from the settings even when a preset is active.
    /// </summary>
    private bool Table(bool low, bool medium, bool high, bool custom, string error)
    {
        switch (CurrentGraphicsQuality)
        {
            case EGraphicsQuality.Low: return low;
            case EGraphicsQuality.Medium: return medium;
            case EGraphicsQuality.High: return high;
            case EGraphicsQuality.Custom: return custom;
        }
        // Reached only when the quality is none of the four named values, for example a saved
        // index of 4; the option then counts as off.
        Log.Error(error);
        return false;
    }
}
