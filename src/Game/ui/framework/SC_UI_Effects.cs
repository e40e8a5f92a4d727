/*
 * Drives small UI effects and widgets, each a separate behaviour with no state shared between
 * them. The timed ones advance in Update on unscaled time, so they keep moving while game time is
 * slowed or stopped. Where a _started flag is present, OnEnable does its setup on the first enable
 * and later enables keep the state as it was. The joystick is driven by pointer events and
 * publishes its result in Direction. The visualizer taps an audio bus on first enable, turns
 * spectrum into bar targets and then bar heights per frame, and gives the tap back in OnDestroy.
 */
using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>Spins its object about its forward axis at a constant rate (unscaled time).</summary>
public class SC_UI_Rotate : Behaviour
{
    public float RotationSpeed;

    protected override void Update()
    {
        // RotationSpeed is in degrees per second: 90 over a 0.02 s frame gives 1.8 degrees,
        // converted to radians below for the quaternion.
        float deg = RotationSpeed * Time.UnscaledDeltaTime;
        if (deg == 0) return;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg * MathUtil.Deg2Rad);
    }
}

/// <summary>Grows from its starting scale to a maximum and back, each way in one pulse time (unscaled).</summary>
public class SC_UI_Pulse : Behaviour
{
    public Vector3 MaxScale = Vector3.One;
    public float PulseTime = 1f;
    public bool AutoPlay;
    /// <summary>
    /// Captured from the transform at first enable, so the object's scale at that moment becomes
    /// the low end of the pulse and what StopAnimation restores.
    /// </summary>
    [NonSerialized] public Vector3 MinScale;
    [NonSerialized] public float CurrentPulseTime;
    [NonSerialized] public bool IsScalingUp;
    [NonSerialized] public bool IsPlaying;
    [NonSerialized] private bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        IsScalingUp = true;
        CurrentPulseTime = 0;
        MinScale = Transform.LocalScale;
        // AutoPlay overwrites IsPlaying here, so PlayAnimation has a lasting effect only once the
        // first enable has run.
        IsPlaying = AutoPlay;
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        CurrentPulseTime += Time.UnscaledDeltaTime;
        // The direction flips just as the timer returns to zero. Since t is then 0 and the two
        // ends of the lerp swap, the new leg starts at the scale where the old one ended and
        // nothing jumps.
        if (CurrentPulseTime > PulseTime)
        {
            CurrentPulseTime = 0;
            IsScalingUp = !IsScalingUp;
        }
        // Growing from 1 to 2 with a PulseTime of 1, a timer at 0.25 gives a scale of 1.25. The
        // test avoids dividing by a zero PulseTime.
        float t = PulseTime > 0 ? MathUtil.Clamp01(CurrentPulseTime / PulseTime) : 1f;
        Transform.LocalScale = IsScalingUp ? Vector3.Lerp(MinScale, MaxScale, t) : Vector3.Lerp(MaxScale, MinScale, t);
    }

    /// <summary>
    /// Leaves timer and direction alone; after StopAnimation these are at the start of the growing
    /// leg.
    /// </summary>
    public void PlayAnimation() => IsPlaying = true;

    public void StopAnimation()
    {
        Transform.LocalScale = MinScale;
        CurrentPulseTime = 0;
        IsScalingUp = true;
        IsPlaying = false;
    }
}

/// <summary>A highlight that sweeps across (anchored x from min to max) after a pause, over and over (unscaled).</summary>
public class SC_UI_Sheen : Behaviour
{
    public float MinPositionX;
    public float MaxPostionX;
    /// <summary>
    /// One cycle lasts SheenWaitTime plus SheenTime, 2.6 seconds with these defaults.
    /// </summary>
    public float SheenTime = 0.6f;
    public float SheenWaitTime = 2f;
    [NonSerialized] public float CurrentTime;
    [NonSerialized] public RectTransform? MyRectTransform;

    /// <summary>
    /// On an object whose transform is not a RectTransform this stays null, and Update then runs
    /// its timer without moving anything.
    /// </summary>
    protected override void Awake() => MyRectTransform = Transform as RectTransform;

    protected override void Update()
    {
        CurrentTime += Time.UnscaledDeltaTime;
        if (MyRectTransform != null && CurrentTime > SheenWaitTime)
        {
            // With a 2 s wait and a 0.6 s sweep, a timer at 2.3 gives t = 0.5, halfway across. The
            // clamp holds the highlight at the far end if a frame overshoots.
            float t = SheenTime > 0 ? MathUtil.Clamp01((CurrentTime - SheenWaitTime) / SheenTime) : 1f;
            var p = MyRectTransform.AnchoredPosition;
            MyRectTransform.AnchoredPosition = new Vector2(MathUtil.LerpUnclamped(MinPositionX, MaxPostionX, t), p.Y);
        }
        // Tested after the move, so the frame that passes the end still places the highlight at
        // MaxPostionX, where it rests through the next wait.
        if (CurrentTime > SheenWaitTime + SheenTime) CurrentTime = 0;
    }
}

/// <summary>
/// Fits its rectangle to the screen's safe area. The insets are turned into canvas units and set as
/// offsets inside the parent (full-screen anchors), so a top inset pushes the top edge down.
/// </summary>
public class SC_UI_SafeArea : Behaviour
{
    [NonSerialized] public RectTransform? MyRectTransform;
    [NonSerialized] private bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        MyRectTransform = Transform as RectTransform;
        UpdateSafeArea();
    }

    /// <summary>
    /// First enable calls this once; a later change of screen size or canvas scale shows up when it
    /// is called again. It sets absolute values, so repeated calls do not add up.
    /// </summary>
    public void UpdateSafeArea()
    {
        if (MyRectTransform == null) return;
        int w = Screen.Width, h = Screen.Height;
        var safe = ScreenSafeArea.Get(w, h);
        var canvas = GetComponentInParent<Canvas>(includeInactive: true);
        // Insets arrive in screen pixels while offsets are in canvas units, hence the division.
        // Without a canvas or a positive factor, pixels are used as they are.
        float scale = canvas != null && canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1f;
        MyRectTransform.AnchorMin = Vector2.Zero;
        MyRectTransform.AnchorMax = Vector2.One;
        MyRectTransform.OffsetMin = new Vector2(safe.X, safe.Y) / scale;
        // The far edges need negative offsets to move inward: a height of 2000 with YMax 1900 and
        // a scale of 2 gives -50.
        MyRectTransform.OffsetMax = new Vector2(-(w - safe.XMax), -(h - safe.YMax)) / scale;
    }
}

/// <summary>An on-screen stick: drag inside its base to set a direction, each axis -1..1; release recentres.</summary>
public class SC_UI_Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    public Image? BackgroundImage;
    public Image? JoystickImage;
    public float JoystickVisualDistance = 100f;
    /// <summary>
    /// Axes are clamped separately, so a full diagonal is (1, 1), with a length of about 1.41. Code
    /// that reads this as a speed must allow for that.
    /// </summary>
    [NonSerialized] public Vector2 Direction;
    [NonSerialized] private bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        Direction = Vector2.Zero;
        if (BackgroundImage == null || JoystickImage == null) Log.Error("SC_UI_Joystick: Background or Joystick image is null");
    }

    /// <summary>
    /// A press sets the direction at once, before the pointer has moved.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData) => OnDrag(eventData);

    /// <summary>
    /// Without the threshold, small movements count as a drag from the start, so the stick reacts
    /// without a dead zone.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        var bg = BackgroundImage?.RectTransform;
        // If the point can't be mapped into the base, the last direction stays in force.
        if (bg == null || !bg.ScreenPointToLocal(eventData.Position, out var p)) return;
        var size = bg.Rect.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        var q = new Vector2(p.X / size.X, p.Y / size.Y);
        var pivot = bg.Pivot;
        // Adding the pivot and taking away 0.5 measures from the base's centre wherever its pivot
        // lies. On a base 200 wide, a pointer 50 right of centre gives 0.25 and one on the edge
        // gives 0.5; the clamp takes hold a full width from the centre.
        Direction = new Vector2(Math.Clamp(pivot.X - 0.5f + q.X, -1f, 1f), Math.Clamp(q.Y + pivot.Y - 0.5f, -1f, 1f));
        if (JoystickImage?.RectTransform is { } knob) knob.AnchoredPosition = Direction * JoystickVisualDistance;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        Direction = Vector2.Zero;
        if (JoystickImage?.RectTransform is { } knob) knob.AnchoredPosition = Vector2.Zero;
    }
}

/// <summary>A debugging aid: logs the path of everything a click or tap hits, front first.</summary>
public class SC_UI_ClickLogger : Behaviour
{
    public bool LogMouseClicks = true;
    public bool LogTouchTaps = true;
    private readonly List<RaycastResult> _hits = new();

    protected override void Update()
    {
        var input = World.Current?.GetSystem<InputState>();
        if (input == null) return;
        Vector2? at = null;
        // The mouse is tested first, so a click wins over a touch that begins in the same frame.
        // For touch, the first finger alone counts, and just in the frame it lands.
        if (LogMouseClicks && input.GetMouseButtonDown(0)) at = input.MousePosition;
        else if (LogTouchTaps && input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began) at = input.GetTouch(0).Position;
        if (at == null) return;
        EventSystem.Current.RaycastAll(at.Value, _hits);
        if (_hits.Count == 0) return;
        var sb = new System.Text.StringBuilder("UI Raycast Hit Results: \n");
        for (int i = 0; i < _hits.Count; i++) sb.Append("Result ").Append(i).Append(": ").Append(PathOf(_hits[i].GameObject)).Append(" \n");
        Log.Info(sb.ToString());
    }

    /// <summary>
    /// Climbs from the object to its root, collecting names leaf first, then reverses them, giving
    /// for example Canvas/Panel/Button.
    /// </summary>
    public static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}

/// <summary>
/// Bars that follow the voice bus's spectrum while the tutorial speaker talks: they jump up to their
/// targets at once and fall at a fixed rate (unscaled time).
/// </summary>
public class SC_UI_AudioVisualizer : Behaviour
{
    public RectTransform[] AudioBars = Array.Empty<RectTransform>();
    public int WindowSize = 1024;
    public int WindowVisulisationStart = 256;
    /// <summary>
    /// The shown bins run from the start index up to, but not including, this one.
    /// </summary>
    public int WindowVisulisationEnd = 768;
    public string BusToWatch = "bus:/Master/VO";
    public float MinAudioBarHeight;
    public float MaxAudioBarHeight = 10f;
    public float SpectrumScaleModifier = 100f;
    public bool UseBarDegredation = true;
    /// <summary>
    /// Height units lost per second while a bar falls.
    /// </summary>
    public float AudioBarDegredationPerSecond = 150f;
    [NonSerialized] public FftTap? FFTEffect;
    [NonSerialized] public float[]? FFTSpectrum;
    [NonSerialized] public float[] AudioBarHeightTargets = Array.Empty<float>();
    [NonSerialized] public int CurrentWindowSize;
    [NonSerialized] public bool ShouldUpdateVisualisation;
    [NonSerialized] private bool _started;
    [NonSerialized] private Bus? _bus;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        CurrentWindowSize = WindowSize;
        // Allocated before the bus lookup, so the other methods have one target per bar even if no
        // tap can be made.
        AudioBarHeightTargets = new float[AudioBars.Length];
        // The mixer is the engine's, made on first use: a screen opened before any sound played still hears the bus.
        var mixer = AudioSystem.Require().Mixer;
        _bus = mixer.GetBus(BusToWatch);
        if (_bus == null)
        {
            Log.Error("SC_UI_AudioVisulizer: Unable to get the selected buss");
            return;
        }
        try
        {
            // Asks for twice the window size, 2048 for 1024, as an FFT of real samples has about
            // half as many distinct bins as samples.
            FFTEffect = _bus.AddFftTap(2 * CurrentWindowSize);
        }
        catch (ArgumentOutOfRangeException)
        {
            // FFTEffect stays null after this, which makes UpdateTargets return early instead of
            // failing.
            Log.Error("SC_UI_AudioVisulizer: Unable to add " + nameof(FftTap) + " to the channel group");
        }
    }

    protected override void Update()
    {
        if (ShouldUpdateVisualisation) UpdateTargets();
        // Runs even with the visualisation switched off, so the bars can sink to rest after speech
        // ends. Coming after UpdateTargets, it uses targets from the same frame.
        MoveBars(Time.UnscaledDeltaTime);
    }

    /// <summary>Averages the shown bins per bar into its target height.</summary>
    public void UpdateTargets()
    {
        if (FFTEffect == null || AudioBars.Length == 0) return;
        var spectrum = FFTEffect.GetSpectrum();
        if (spectrum.Length == 0) return;
        // The buffer keeps the length of the first spectrum; the copy below is limited to the
        // shorter of the two.
        FFTSpectrum ??= new float[spectrum.Length];
        Array.Copy(spectrum, FFTSpectrum, Math.Min(spectrum.Length, FFTSpectrum.Length));
        ComputeTargets(FFTSpectrum, AudioBarHeightTargets, WindowVisulisationStart, WindowVisulisationEnd, MinAudioBarHeight, MaxAudioBarHeight, SpectrumScaleModifier);
    }

    /// <summary>
    /// Splits the bins from start to end evenly among the targets and writes each share's average.
    /// Integer division drops a remainder: 256 to 768 over 10 bars gives 51 bins each, and bins 766
    /// and 767 go unused. With more bars than bins the targets stay unchanged. Requires min not
    /// above max, or Math.Clamp throws.
    /// </summary>
    public static void ComputeTargets(float[] spectrum, float[] targets, int start, int end, float min, float max, float scale)
    {
        int n = targets.Length;
        if (n == 0) return;
        int per = (end - start) / n;
        if (per <= 0) return;
        for (int i = 0; i < n; i++)
        {
            float sum = 0;
            int from = start + i * per;
            for (int b = from; b < from + per; b++)
            {
                // Bins outside the spectrum count as silence, so a range wider than the data
                // lowers the bars instead of throwing.
                float v = b >= 0 && b < spectrum.Length ? spectrum[b] : 0;
                // Clamping each bin before averaging keeps one loud bin from filling the bar
                // alone. With 0, 10 and a scale of 100, a bin of 0.005 gives 5 and 0.01 already
                // reaches the maximum.
                sum += Math.Clamp(min + (max - min) * v * scale, min, max);
            }
            targets[i] = sum / per;
        }
    }

    public void MoveBars(float dt)
    {
        for (int i = 0; i < AudioBars.Length && i < AudioBarHeightTargets.Length; i++)
        {
            var bar = AudioBars[i];
            if (bar == null) continue;
            float h = bar.SizeDelta.Y, t = AudioBarHeightTargets[i];
            // A rise is applied at once. A fall at 150 per second over 0.02 s takes 3 off, so a
            // height of 10 above a target of 4 becomes 7; MinAudioBarHeight is the floor of that
            // step.
            float next = h > t && UseBarDegredation ? MathF.Max(h - AudioBarDegredationPerSecond * dt, MinAudioBarHeight) : t;
            if (next != h) bar.SizeDelta = new Vector2(bar.SizeDelta.X, next);
        }
    }

    /// <summary>
    /// Switching off lowers the targets, not the bars: MoveBars carries them down over the next
    /// frames.
    /// </summary>
    public void SetVisualisationEnabled(bool enabled)
    {
        ShouldUpdateVisualisation = enabled;
        if (!enabled)
            for (int i = 0; i < AudioBarHeightTargets.Length; i++) AudioBarHeightTargets[i] = MinAudioBarHeight;
    }

    protected override void OnDestroy()
    {
        // The tap goes back to the bus it was added to, which is why _bus is kept.
        if (FFTEffect != null && _bus != null) _bus.RemoveFftTap(FFTEffect);
        FFTEffect = null;
    }
}
