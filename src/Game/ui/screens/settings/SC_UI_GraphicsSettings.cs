/*
 * Keeps the graphics controls in step with the graphics manager and the settings file.
 * LoadSettings must run first: it caches the manager, fills the controls and hooks the preset
 * stepper to OnGraphicsQualityChanged, which applies a new preset and reloads the detailed
 * controls from the manager. The detailed controls have no handler that applies them; their values
 * are read when Custom is left or in SaveSettings, which the settings screen calls before it
 * writes the file. Every control is optional, and one that is not set is skipped.
 */
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// The graphics page: a quality preset and, under Custom only, the detailed values (render scale, texture
/// quality, anti-aliasing, particles, bloom, chromatic aberration, depth of field, shadows, live previews).
/// The graphics manager knows what each preset means and applies everything: a preset applies at once,
/// the detailed values when the screen closes. The Custom values live in the settings file, so leaving
/// Custom records them first (and writes the file), and coming back brings them again.
/// </summary>
public class SC_UI_GraphicsSettings : Behaviour
{
    public const float MinRenderScale = 0.5f, MaxRenderScale = 1.5f;

    public SC_UI_Stepper? GraphicsQualityStepper;
    public SC_UI_Slider? RenderScaleSlider;
    public SC_UI_Stepper? TextureQualityStepper;
    public SC_UI_Stepper? AntiAliasingStepper;
    public SC_UI_Stepper? ParticleAmountStepper;
    public Toggle? BloomToggle;
    public Toggle? ChromaticAbberationToggle;
    public Toggle? DepthOfFieldToggle;
    public Toggle? ShadowsToggle;
    public Toggle? RenderTexturesToggle;
    /// <summary>
    /// Switched on for every preset but Custom, so the detailed controls can be changed only under
    /// Custom.
    /// </summary>
    public List<GameObject> AdvancedSettingBlockers = new();
    [NonSerialized] public SC_M_GraphicsManager? GraphicsManager;
    /// <summary>
    /// The preset in force before a change. It is updated last in OnGraphicsQualityChanged, which
    /// needs the old value to tell that Custom is being left.
    /// </summary>
    [NonSerialized] public EGraphicsQuality CurrentGraphicsQuality;

    /// <summary>
    /// The position of a key becomes the stepper index, and that index is cast straight to an enum.
    /// The order of the keys must therefore match the enum's values: in the four-preset list,
    /// "Settings_Custom" is index 3 and has to equal EGraphicsQuality.Custom.
    /// </summary>
    private static List<SC_S_LocTextData> Values(params string[] keys)
    {
        var list = new List<SC_S_LocTextData>(keys.Length);
        foreach (var k in keys) list.Add(new SC_S_LocTextData("Global", k));
        return list;
    }

    // ---- loading -------------------------------------------------------------------------------

    public void LoadSettings(SC_SettingsSaveFile file)
    {
        GraphicsManager = SC_M_GraphicsManager.Existing;
        CurrentGraphicsQuality = (EGraphicsQuality)file.QualityModeIndex;
        ShowBlockers(CurrentGraphicsQuality != EGraphicsQuality.Custom);
        RenderScaleSlider?.Init(MinRenderScale, MaxRenderScale, null);
        var gm = GraphicsManager;
        if (gm == null)
        {
            Log.Warning("SC_UI_GraphicsSettings: No graphics manager; the page shows the stored values");
            // Without a manager only the preset stepper gets its choices, with the index taken
            // from the file; the other steppers and the toggles are left as they are.
            GraphicsQualityStepper?.Init(Values("Settings_Low", "Settings_Medium", "Settings_High", "Settings_Custom"), file.QualityModeIndex, OnGraphicsQualityChanged);
            return;
        }
        GraphicsQualityStepper?.Init(Values("Settings_Low", "Settings_Medium", "Settings_High", "Settings_Custom"), (int)gm.GetGraphicsQuality(),
            OnGraphicsQualityChanged);
        // No change callback here or on the next two: a new choice waits in the stepper until it
        // is read.
        TextureQualityStepper?.Init(Values("Settings_Low", "Settings_Medium", "Settings_High"), (int)gm.GetTextureQuality(), null);
        AntiAliasingStepper?.Init(Values("Settings_Off", "Settings_FXAA"), (int)gm.GetAntiAliasing(), null);
        ParticleAmountStepper?.Init(Values("Settings_Off", "Settings_Some", "Settings_All"), (int)gm.GetParticleAmount(), null);
        // The steppers already have their index from Init, but the slider and the toggles get
        // their values only here.
        RefreshDetails(gm);
    }

    /// <summary>Every detailed control from the manager's getters, which answer for the preset in force.</summary>
    private void RefreshDetails(SC_M_GraphicsManager gm)
    {
        RenderScaleSlider?.SetValue(gm.GetRenderScaleSetting());
        TextureQualityStepper?.SetSelectedIndex((int)gm.GetTextureQuality(), false);
        AntiAliasingStepper?.SetSelectedIndex((int)gm.GetAntiAliasing(), false);
        ParticleAmountStepper?.SetSelectedIndex((int)gm.GetParticleAmount(), false);
        // Set without notifying, so that loading a value does not count as the player switching
        // the toggle.
        BloomToggle?.SetIsOnWithoutNotify(gm.GetBloom());
        ChromaticAbberationToggle?.SetIsOnWithoutNotify(gm.GetChromaticAbberation());
        DepthOfFieldToggle?.SetIsOnWithoutNotify(gm.GetDepthOfField());
        RenderTexturesToggle?.SetIsOnWithoutNotify(gm.GetRenderTexturesEnabled());
        ShadowsToggle?.SetIsOnWithoutNotify(gm.GetShadowsEnabled());
    }

    private void ShowBlockers(bool show)
    {
        foreach (var blocker in AdvancedSettingBlockers)
            if (blocker.IsAlive()) blocker.SetActive(show);
    }

    // ---- the preset ----------------------------------------------------------------------------

    public void OnGraphicsQualityChanged(int index)
    {
        var quality = (EGraphicsQuality)index;
        // This has to come before the new preset is applied, because RefreshDetails overwrites the
        // controls. With Custom at render scale 0.8 and a step to Low, 0.8 goes into the file
        // first, and only then does the slider take Low's value.
        if (CurrentGraphicsQuality == EGraphicsQuality.Custom)
        {
            // Leaving Custom: its values are kept in the file at once, so they come back with it.
            RecordCustom(SC_SettingsSaveFile.Instance);
            SC_UI_GeneralSettings.SaveSettingData();
        }
        var gm = GraphicsManager;
        gm?.ApplyGraphicsQualitySetting(quality);
        ShowBlockers(quality != EGraphicsQuality.Custom);
        // Read after the apply, so the getters answer for the new preset.
        if (gm != null) RefreshDetails(gm);
        CurrentGraphicsQuality = quality;
    }

    /// <summary>
    /// Copies the controls as they stand, so call it only while they show Custom values; under
    /// another preset it would replace the player's own. A control that is not set leaves its field
    /// in the file unchanged.
    /// </summary>
    private void RecordCustom(SC_SettingsSaveFile file)
    {
        if (ParticleAmountStepper != null) file.ParticlesIndex = ParticleAmountStepper.GetSelectedIndex();
        if (AntiAliasingStepper != null) file.AntiAliasingIndex = AntiAliasingStepper.GetSelectedIndex();
        if (RenderScaleSlider != null) file.RenderScale = RenderScaleSlider.GetValue();
        if (TextureQualityStepper != null) file.TextureQualityIndex = TextureQualityStepper.GetSelectedIndex();
        if (BloomToggle != null) file.UseBloom = BloomToggle.IsOn;
        if (ChromaticAbberationToggle != null) file.UseChromaticAbberation = ChromaticAbberationToggle.IsOn;
        if (DepthOfFieldToggle != null) file.UseDepthOfField = DepthOfFieldToggle.IsOn;
        if (RenderTexturesToggle != null) file.UseRenderTextures = RenderTexturesToggle.IsOn;
        if (ShadowsToggle != null) file.ShadowsEnabled = ShadowsToggle.IsOn;
    }

    // ---- toggles: only their sound; nothing is applied until the page saves or the preset changes ----

    public void ToggleBloom() => SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Toggle);
    public void ToggleChromaticAbberation() => SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Toggle);
    public void ToggleDepthOfField() => SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Toggle);
    public void ToggleShadows() => SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Toggle);
    public void ToggleRenderTexturesEnabled() => SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Toggle);

    // ---- saving --------------------------------------------------------------------------------

    public void SaveSettings(SC_SettingsSaveFile file)
    {
        // With no preset stepper the index already in the file is kept.
        int q = GraphicsQualityStepper?.GetSelectedIndex() ?? file.QualityModeIndex;
        var quality = (EGraphicsQuality)q;
        var gm = GraphicsManager;
        file.QualityModeIndex = q;
        // Without a manager the preset index is all that is stored.
        if (gm == null) return;
        // The preset goes first, and the values read from the controls are then applied on top of
        // it.
        gm.ApplyGraphicsQualitySetting(quality);
        if (ParticleAmountStepper != null) gm.ApplyParticleAmount((EParticleAmount)ParticleAmountStepper.GetSelectedIndex());
        if (AntiAliasingStepper != null) gm.ApplyAntiAliasing((EAntiAliasing)AntiAliasingStepper.GetSelectedIndex());
        if (BloomToggle != null) gm.ApplyBloom(BloomToggle.IsOn);
        if (ChromaticAbberationToggle != null) gm.ApplyChromaticAbberation(ChromaticAbberationToggle.IsOn);
        if (DepthOfFieldToggle != null) gm.ApplyDepthOfField(DepthOfFieldToggle.IsOn);
        if (RenderTexturesToggle != null) gm.ApplyRenderTexturesEnabled(RenderTexturesToggle.IsOn);
        if (ShadowsToggle != null) gm.ApplyShadowsEnabled(ShadowsToggle.IsOn);
        // Under Low, Medium or High the method ends here: render scale and texture quality are
        // left to the preset, and RecordCustom is not reached, so it cannot replace the stored
        // Custom values with the preset's.
        if (quality != EGraphicsQuality.Custom) return;
        if (RenderScaleSlider != null) gm.ApplyRenderScaleSetting(RenderScaleSlider.GetValue());
        if (TextureQualityStepper != null) gm.ApplyTextureQuality((ETextureQuality)TextureQualityStepper.GetSelectedIndex());
        RecordCustom(file);
    }
}
