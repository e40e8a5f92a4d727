using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Game;

/// <summary>
/// The lit stand under a carousel item: its three lights fade in when the item comes in front and out
/// when it leaves, in unscaled time so a paused game still fades.
/// </summary>
public class SC_MetaPlatform : Behaviour
{
    public Light? KeyLight;
    public Light? BackLight;
    public Light? FillLight;
    /// <summary>Samples of the fade curve over 0..1, evenly spaced.</summary>
    public float[] LightAnimationCurve = { 0f, 1f };
    public float LightAnimateTime = 0.25f;
    public float CurrentTime;
    public bool IsAnimatingLightsOn;
    public bool IsAnimatingLightsOff;
    public float BaseKeyLightIntensity;
    public float BaseFillLightIntensity;
    public float BaseBackLightIntensity;

    private bool _initialised;

    protected override void Awake() => Initialise();

    // A switch can come before this platform has woken: take the base intensities first then.
    private void Initialise()
    {
        if (_initialised) return;
        _initialised = true;
        BaseKeyLightIntensity = KeyLight?.Intensity ?? 0f;
        BaseFillLightIntensity = FillLight?.Intensity ?? 0f;
        BaseBackLightIntensity = BackLight?.Intensity ?? 0f;
        SetLightsEnabled(false);
        ApplyIntensity(0f);
    }

    public void SetPlatformActive()
    {
        Initialise();
        CurrentTime = 0f;
        IsAnimatingLightsOn = true;
        IsAnimatingLightsOff = false;
        SetLightsEnabled(true);
    }

    public void SetPlatformInactive()
    {
        Initialise();
        CurrentTime = 0f;
        IsAnimatingLightsOff = true;
        IsAnimatingLightsOn = false;
    }

    protected override void Update()
    {
        if (!IsAnimatingLightsOn && !IsAnimatingLightsOff) return;
        CurrentTime += Time.UnscaledDeltaTime;
        float ratio = LightAnimateTime > 0f ? CurrentTime / LightAnimateTime : 1f;
        ApplyIntensity(Evaluate(IsAnimatingLightsOn ? ratio : 1f - ratio));
        if (CurrentTime < LightAnimateTime) return;
        CurrentTime = 0f;
        if (IsAnimatingLightsOff)
        {
            SetLightsEnabled(false);
            IsAnimatingLightsOff = false;
        }
        else
        {
            IsAnimatingLightsOn = false;
        }
    }

    /// <summary>The curve at t, holding its end values outside 0..1.</summary>
    public float Evaluate(float t)
    {
        var c = LightAnimationCurve;
        if (c == null || c.Length == 0) return Math.Clamp(t, 0f, 1f);
        if (c.Length == 1 || t <= 0f) return c[0];
        if (t >= 1f) return c[^1];
        float x = t * (c.Length - 1);
        int i = (int)x;
        return c[i] + (c[i + 1] - c[i]) * (x - i);
    }

    private void ApplyIntensity(float value)
    {
        if (KeyLight != null) KeyLight.Intensity = value * BaseKeyLightIntensity;
        if (FillLight != null) FillLight.Intensity = value * BaseFillLightIntensity;
        if (BackLight != null) BackLight.Intensity = value * BaseBackLightIntensity;
    }

    private void SetLightsEnabled(bool enabled)
    {
        if (KeyLight != null) KeyLight.Enabled = enabled;
        if (FillLight != null) FillLight.Enabled = enabled;
        if (BackLight != null) BackLight.Enabled = enabled;
    }
}
