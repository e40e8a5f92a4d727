/*
 * Drives the coloured screen edges, the warning text and the warning tone from the ship's height.
 * Init must supply the ship and level, and SetLayerState a layer other than None, before Tick
 * animates anything. Each Tick first looks up the band; a change of band only sets new targets and
 * restarts the clocks, and the animation steps then move towards them. Colour fades once and
 * stops, while intensity swings between two limits until told otherwise. The text runs on the
 * intensity clock, so it stays in step with the pulse.
 */
using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// The band vignette: the screen edges take the colour of the height band the ship is in and pulse
/// between the band's alpha limits, with a pulsing warning text and a tone at the bottom of each pulse
/// while the band the ship is in asks for them. Outside coloured bands it breathes faintly in black.
/// </summary>
public class SC_UI_HUDWarning : Behaviour
{
    /// <summary>
    /// The tone is one event instance, made in Init, restarted for each pulse and released in
    /// OnDestroy.
    /// </summary>
    public const string WarningSoundEvent = SC_U_AudioEvents.Global.Warning;

    public CanvasGroup? WarningCanvasGroup;
    public Image[] WarningIcons = Array.Empty<Image>();
    public Color DefaultVignetteColor = Color.Black;
    public float DefaultVignetteIntensity = 0.2f;
    public float DefaultVignetteAnimateTime = 1f;
    public Image[] VignetteImages = Array.Empty<Image>();

    [NonSerialized] public GameObject? ShipObject;
    [NonSerialized] public SC_SO_LevelData? CurrentLevel;
    [NonSerialized] public SC_S_LevelBand CurrentLevelBand;
    [NonSerialized] public EHUDLayer CurrentLayerState = EHUDLayer.None;
    /// <summary>
    /// Old, Current and New are the start, shown value and target of the leg under way. Max and Min
    /// are the two targets that later legs alternate between.
    /// </summary>
    [NonSerialized] public float OldVignetteIntensity;
    [NonSerialized] public float CurrentVignetteIntensity;
    [NonSerialized] public float NewVignetteIntensity;
    [NonSerialized] public float NewVignetteMaxIntensity;
    [NonSerialized] public float NewVignetteMinIntensity;
    /// <summary>
    /// True during the first leg after a restart and every second leg after it. It tells which
    /// limit comes next, not whether the value is really rising: ResetVignette sets a Max below its
    /// Min.
    /// </summary>
    [NonSerialized] public bool IsAnimatingMinToMax;
    [NonSerialized] public bool IsAnimatingVignetteIntensity;
    [NonSerialized] public float CurrentIntensityTime;
    [NonSerialized] public float GoalIntensityTime;
    [NonSerialized] public Color OldVignetteColor = Color.White;
    [NonSerialized] public Color CurrentVignetteColor = Color.White;
    [NonSerialized] public Color NewVignetteColor = Color.White;
    [NonSerialized] public bool IsAnimatingVignetteColor;
    [NonSerialized] public float CurrentColorTime;
    [NonSerialized] public float GoalColorTime;
    [NonSerialized] public bool IsAnimatingWarningMessage;
    [NonSerialized] public EventInstance? WarningSoundEventInstance;
    [NonSerialized] public bool ShouldPlayWarningSound;

    /// <summary>Times the tone was started (what a listener would hear, also without an audio device).</summary>
    [NonSerialized] public int WarningTonesPlayed;

    public void Init(GameObject? shipobject) => Init(shipobject, SC_AppInstance.Existing?.GetCurrentLevel());

    public void Init(GameObject? shipobject, SC_SO_LevelData? level)
    {
        ShipObject = shipobject;
        // A start height no band has, so the first check always sees a change.
        CurrentLevelBand = default;
        CurrentLevelBand.StartHeight = -1f;
        CurrentLevel = level;
        // Setup goes on without a level. FindBand then returns the zero band, whose start of 0
        // differs from -1, so the first check starts the default breathing.
        if (CurrentLevel == null) Log.Error("SC_UI_HUDWarning: no current level, the vignette keeps its default");
        OldVignetteIntensity = CurrentVignetteIntensity = DefaultVignetteIntensity;
        OldVignetteColor = CurrentVignetteColor = DefaultVignetteColor;
        ResetVignette(true);
        if (AudioSystem.Current != null)
        {
            // A second Init releases the earlier instance before replacing it, as this class owns
            // it.
            WarningSoundEventInstance?.Release();
            WarningSoundEventInstance = Audio.CreateInstance(WarningSoundEvent);
        }
    }

    public void SetLayerState(EHUDLayer layer) => CurrentLayerState = layer;

    protected override void Update() => Tick(Time.DeltaTime);

    /// <summary>One frame of the vignette with the frame's scaled time step.</summary>
    public void Tick(float dt)
    {
        // Layer None hides the text at once and freezes the vignette where it is; the clocks
        // resume from the same point when another layer is set.
        if (CurrentLayerState == EHUDLayer.None)
        {
            if (WarningCanvasGroup != null && WarningCanvasGroup.Alpha != 0f) WarningCanvasGroup.Alpha = 0f;
            return;
        }
        if (!ShipObject.IsAlive()) return;
        // The order matters: the band check sets targets used in this same frame, and the colour
        // step writes whole colours, alpha included, which the intensity step then overrides with
        // the pulse's alpha.
        CheckBand();
        AnimateColour(dt);
        AnimateIntensity(dt);
        AnimateWarningText();
    }

    private void CheckBand()
    {
        // A ship below zero counts as being at height 0, so a band starting at 0 still holds it.
        float height = MathF.Max(0f, ShipObject!.Transform.Position.Y);
        var band = FindBand(height);
        // Bands are told apart by where they start.
        if (band.StartHeight == CurrentLevelBand.StartHeight) return;
        if (band.UseBandColorForVignette)
        {
            SetVignetteColor(band.BandColor, band.VignetteAnimatetime);
            // Cut off in mid-leg, the new leg starts from the value on screen, so nothing jumps.
            // Between legs the old value already equals the last target.
            if (IsAnimatingVignetteIntensity) OldVignetteIntensity = CurrentVignetteIntensity;
            NewVignetteIntensity = band.VignetteAlphaMax;
            NewVignetteMaxIntensity = band.VignetteAlphaMax;
            NewVignetteMinIntensity = band.VignetteAlphaMin;
            CurrentIntensityTime = 0f;
            GoalIntensityTime = band.VignetteAnimatetime;
            IsAnimatingMinToMax = true;
            IsAnimatingVignetteIntensity = true;
            // Text and tone are the new band's own: a coloured band that marks no danger ends a warning.
            IsAnimatingWarningMessage = band.ShouldShowWarningMessageOnIntensityPulse;
            ShouldPlayWarningSound = band.ShouldPlayWarningToneOnIntensityPulse;
        }
        else
        {
            IsAnimatingWarningMessage = false;
            ShouldPlayWarningSound = false;
            ResetVignette(false);
        }
        CurrentLevelBand = band;
    }

    /// <summary>The highest band starting at or below the height; below every band, a band of all zeros.</summary>
    private SC_S_LevelBand FindBand(float height)
    {
        // Relies on bands listed by rising start height. With starts 0, 100 and 250, a height of
        // 180 passes over 250 and returns the band at 100; exactly 250 returns the top one.
        var bands = CurrentLevel?.LevelBands;
        if (bands != null)
            for (int i = bands.Count - 1; i >= 0; i--)
                if (bands[i].StartHeight <= height) return bands[i];
        return default;
    }

    public void ResetVignette(bool hard)
    {
        // The hard form only makes the images transparent and leaves targets and clocks alone; the
        // next animated frame paints over it.
        if (hard)
        {
            for (int i = 0; i < VignetteImages.Length; i++)
                if (VignetteImages[i] != null) VignetteImages[i].Color = new Color(0, 0, 0, 0);
            return;
        }
        if (IsAnimatingVignetteIntensity) OldVignetteIntensity = CurrentVignetteIntensity;
        // Max is 0 and Min the default intensity, so the first leg fades the old band's glow out
        // completely. With the default 0.2 and one second, the edges then go 0 to 0.2 and back,
        // one second each way.
        NewVignetteIntensity = 0f;
        NewVignetteMaxIntensity = 0f;
        NewVignetteMinIntensity = DefaultVignetteIntensity;
        CurrentIntensityTime = 0f;
        GoalIntensityTime = DefaultVignetteAnimateTime;
        IsAnimatingMinToMax = true;
        IsAnimatingVignetteIntensity = true;
        SetVignetteColor(DefaultVignetteColor, DefaultVignetteAnimateTime);
    }

    public void SetVignetteColor(Color newColor, float colourAnimationTime)
    {
        if (IsAnimatingVignetteColor) OldVignetteColor = CurrentVignetteColor;
        NewVignetteColor = newColor;
        CurrentColorTime = 0f;
        GoalColorTime = colourAnimationTime;
        IsAnimatingVignetteColor = true;
    }

    /// <summary>A pulse between two intensities, rising first, each leg lasting the given time.</summary>
    public void SetVignetteIntensity(float intensity, float intensityAnimationTime, float animateToIntensity)
    {
        if (IsAnimatingVignetteIntensity) OldVignetteIntensity = CurrentVignetteIntensity;
        NewVignetteIntensity = animateToIntensity;
        NewVignetteMaxIntensity = animateToIntensity;
        NewVignetteMinIntensity = intensity;
        CurrentIntensityTime = 0f;
        GoalIntensityTime = intensityAnimationTime;
        IsAnimatingMinToMax = true;
        IsAnimatingVignetteIntensity = true;
    }

    public void SetWarningIconColor(Color color)
    {
        for (int i = 0; i < WarningIcons.Length; i++)
            if (WarningIcons[i] != null) WarningIcons[i].Color = color;
    }

    /// <summary>
    /// Share of a leg that is done: 0.5 s of 2 s gives 0.25. A goal of zero or less counts as
    /// finished, which avoids a division by zero and makes the change land in one frame.
    /// </summary>
    private static float Fraction(float time, float goal) => goal > 0f ? Math.Clamp(time / goal, 0f, 1f) : 1f;

    private void AnimateColour(float dt)
    {
        if (!IsAnimatingVignetteColor) return;
        CurrentColorTime += dt;
        CurrentVignetteColor = Color.Lerp(OldVignetteColor, NewVignetteColor, Fraction(CurrentColorTime, GoalColorTime));
        for (int i = 0; i < VignetteImages.Length; i++)
            if (VignetteImages[i] != null) VignetteImages[i].Color = CurrentVignetteColor;
        // The icons take the colour with its own alpha; the intensity step touches only the
        // vignette images.
        SetWarningIconColor(CurrentVignetteColor);
        if (CurrentColorTime < GoalColorTime) return;
        IsAnimatingVignetteColor = false;
        // The reached colour becomes the start of the next fade, which SetVignetteColor relies on
        // when no fade is running.
        OldVignetteColor = NewVignetteColor;
    }

    private void AnimateIntensity(float dt)
    {
        if (!IsAnimatingVignetteIntensity) return;
        CurrentIntensityTime += dt;
        CurrentVignetteIntensity = MathUtil.Lerp(OldVignetteIntensity, NewVignetteIntensity, Fraction(CurrentIntensityTime, GoalIntensityTime));
        for (int i = 0; i < VignetteImages.Length; i++)
        {
            var image = VignetteImages[i];
            if (image == null) continue;
            var c = image.Color;
            c.A = CurrentVignetteIntensity;
            image.Color = c;
        }
        if (CurrentIntensityTime < GoalIntensityTime) return;
        OldVignetteIntensity = NewVignetteIntensity;
        // A maximum of exactly -1 marks a single leg: the animation stops here instead of turning
        // round.
        if (NewVignetteMaxIntensity == -1f)
        {
            IsAnimatingVignetteIntensity = false;
            return;
        }
        // Time beyond the goal is dropped, so a leg turns at most once per frame however long the
        // step was.
        CurrentIntensityTime = 0f;
        if (IsAnimatingMinToMax)
        {
            NewVignetteIntensity = NewVignetteMinIntensity;
            IsAnimatingMinToMax = false;
        }
        else
        {
            // Reached only at the end of a second leg. With limits 0.2 and 0.8 and one second per
            // leg, the edges reach 0.8 after 1 s and 0.2 after 2 s, where the tone sounds, then
            // again at 4 s.
            if (ShouldPlayWarningSound) PlayWarningTone();
            NewVignetteIntensity = NewVignetteMaxIntensity;
            IsAnimatingMinToMax = true;
        }
    }

    private void PlayWarningTone()
    {
        // Counted even when there is no instance to start.
        WarningTonesPlayed++;
        WarningSoundEventInstance?.Start();
    }

    private void AnimateWarningText()
    {
        if (WarningCanvasGroup == null) return;
        float f = Fraction(CurrentIntensityTime, GoalIntensityTime);
        // On a turn the flag has flipped and the clock is back at 0, so the new leg begins at the
        // alpha where the last one ended, 0.25 or 0.75.
        if (IsAnimatingWarningMessage)
            WarningCanvasGroup.Alpha = IsAnimatingMinToMax ? MathUtil.Lerp(0.25f, 0.75f, f) : MathUtil.Lerp(0.75f, 0.25f, f);
        else if (WarningCanvasGroup.Alpha != 0f)
            WarningCanvasGroup.Alpha = MathUtil.Lerp(WarningCanvasGroup.Alpha, 0f, f);
    }

    protected override void OnDestroy()
    {
        WarningSoundEventInstance?.Release();
        WarningSoundEventInstance = null;
    }
}
