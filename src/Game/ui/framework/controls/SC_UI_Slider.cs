/*
 * Ties an engine slider to a localised percent label and one owner callback. Init sets the range
 * and callback and subscribes once; from then on a change of the engine slider runs the callback
 * and then rewrites the label. SetValue pushes a value from code into both slider and label.
 * Values are fractions, so 0.5 shows as 50.
 */
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>A percent slider: the toolkit slider plus a localised percentage label.</summary>
public class SC_UI_Slider : Behaviour
{
    public SC_LocText? LocTextComponent;
    public Slider? EngineSlider;
    [NonSerialized] public SC_S_LocTextData ValueLocText;
    [NonSerialized] public Action<float>? OnValueChangedCallback;
    [NonSerialized] private bool _subscribed;

    public void Init(float minimum, float maximum, Action<float>? onValueChanged)
    {
        if (EngineSlider == null) { Log.Error("SC_UI_Slider: no slider on " + GameObject.Name); return; }
        EngineSlider.MinValue = minimum;
        EngineSlider.MaxValue = maximum;
        OnValueChangedCallback = onValueChanged;
        // Starts with one argument of 0; UpdateValueText later overwrites that slot.
        ValueLocText = new SC_S_LocTextData("Global", "Settings_Slider_PercentFormat", 0f);
        // A repeated Init replaces range and callback but must not add the listener again, or each
        // change would be reported twice.
        if (!_subscribed)
        {
            EngineSlider.OnValueChanged.AddListener(OnSliderChanged);
            _subscribed = true;
        }
    }

    private void OnSliderChanged(float value)
    {
        OnValueChangedCallback?.Invoke(value);
        UpdateValueText(value);
    }

    public void SetValue(float value)
    {
        // The label is written directly as well, so it follows the value even when no slider is
        // assigned.
        if (EngineSlider != null) EngineSlider.Value = value;
        UpdateValueText(value);
    }

    public float GetValue() => EngineSlider?.Value ?? 0f;

    /// <summary>The percentage, rounded half to even (0.125 shows 12, 0.135 shows 14).</summary>
    public static float Percent(float value) => MathF.Round(value * 100f, MidpointRounding.ToEven);

    public void UpdateValueText(float value)
    {
        // Before Init the struct is at its default and has no argument list, so one is built here;
        // the slot at index 0 must exist before it is assigned.
        if (ValueLocText.Arguments == null) ValueLocText = new SC_S_LocTextData("Global", "Settings_Slider_PercentFormat", 0f);
        if (ValueLocText.Arguments!.Count == 0) ValueLocText.Arguments.Add(0f);
        ValueLocText.Arguments[0] = Percent(value);
        LocTextComponent?.SetLocText(ValueLocText);
    }

    protected override void OnDestroy()
    {
        if (_subscribed && EngineSlider != null) EngineSlider.OnValueChanged.RemoveListener(OnSliderChanged);
        _subscribed = false;
    }
}
