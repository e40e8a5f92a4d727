using HorizonMiner.Engine.UI;

namespace ZentoVisualCommands;

/// <summary>
/// Base of the ten numeric widgets: a slider (0 to 1 over the range) and a typed input that follow
/// each other. The range is the parameter's range attribute (typed values are clamped to it), or the
/// settings' default range, which re-centres on the value whenever one is typed or declared.
/// Values are tagged: boxed numbers of the widget's type, so a command receives exactly its type.
/// </summary>
public abstract class SC_UI_VCNumericParameter : SC_UI_VCParameter
{
    [NonSerialized] public Slider? NumericSlider;
    [NonSerialized] public InputField? NumericInputField;
    [NonSerialized] public object MinValue = 0;
    [NonSerialized] public object MaxValue = 0;
    [NonSerialized] public object ParameterValue = 0;
    [NonSerialized] public bool HasRangeAttribute;

    /// <summary>The widget's numeric type.</summary>
    public abstract Type NumericType { get; }

    /// <summary>Half-width of the automatic range (the settings' slider range for the type).</summary>
    protected abstract object HalfWidth { get; }

    /// <summary>Decimals a slider value is rounded to (floats only).</summary>
    protected virtual int DecimalPlaces => 0;

    protected override void Awake()
    {
        base.Awake();
        NumericSlider = GetComponentInChildren<Slider>(true);
        NumericInputField = GetComponentInChildren<InputField>(true);
        if (NumericSlider == null) Log.Error("QMV - SC_UI_VCNumericParameter: Slider is null, expected missing in the inspector");
        if (NumericInputField == null) Log.Error("QMV - SC_UI_VCNumericParameter: InputField is null, expected missing in the inspector");
    }

    public override void Initalise(SC_S_VCParamInfo info)
    {
        base.Initalise(info);
        NumericSlider ??= GetComponentInChildren<Slider>(true);
        NumericInputField ??= GetComponentInChildren<InputField>(true);
        NumericSlider?.OnValueChanged.AddListener(OnNumericSliderValueChanged);
        NumericInputField?.OnEndEdit.AddListener(OnNumericInputFieldEndEdit);
        if (NumericInputField != null) NumericInputField.ContentType = GetContentType();
        SetupValues(info);
    }

    protected void SetupValues(SC_S_VCParamInfo info)
    {
        var type = NumericType;
        NumericSlider?.SetValueWithoutNotify(0.5f);
        ParameterValue = SC_U_VCNumeric.Zero(type);
        var range = info.ParameterRangeAttribute;
        if (range?.Min != null && range.Max != null)
        {
            MinValue = range.Min;
            MaxValue = range.Max;
            HasRangeAttribute = true;
        }
        else
        {
            MinValue = GetDefaultRangeMin(type) ?? SC_U_VCNumeric.Zero(type);
            MaxValue = GetDefaultRangeMax(type) ?? SC_U_VCNumeric.Zero(type);
            HasRangeAttribute = false;
        }
        var declared = info.ParameterHasDefaultValue ? AsType(info.ParameterDefaultValue) : null;
        if (declared != null)
        {
            // A default outside a range attribute's bounds is kept as declared.
            ParameterValue = declared;
            if (!HasRangeAttribute) UpdateMinMaxValues();
        }
        else ParameterValue = GetMiddleValueFromMinMax();
        UpdateSliderBasedOnValue();
    }

    /// <summary>A declared default as a value of the widget's type; null when there is none usable.</summary>
    private object? AsType(object? value)
    {
        if (value == null || value is DBNull) return null;
        if (value.GetType() == NumericType) return value;
        try { return Convert.ChangeType(value, NumericType, System.Globalization.CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is InvalidCastException or OverflowException or FormatException) { return null; }
    }

    public virtual object? GetDefaultRangeMin(Type type) => S.GetDefaultRangeMinFromType(type);

    public virtual object? GetDefaultRangeMax(Type type) => S.GetDefaultRangeMaxFromType(type);

    /// <summary>Centres the range on the value with the settings' half-width (stopping at the type's limits).</summary>
    public virtual void UpdateMinMaxValues()
    {
        (MinValue, MaxValue) = SC_U_VCNumeric.AutoRange(NumericType, ParameterValue, HalfWidth);
        UpdateSliderBasedOnValue();
    }

    public virtual void UpdateSliderBasedOnValue()
    {
        NumericSlider?.SetValueWithoutNotify(SC_U_VCNumeric.SliderPosition(ParameterValue, MinValue, MaxValue));
        ShowValue();
    }

    public virtual object GetMiddleValueFromMinMax() => SC_U_VCNumeric.Middle(NumericType, MinValue, MaxValue);

    public virtual InputContentType GetContentType() => InputContentType.IntegerNumber;

    public virtual void OnNumericSliderValueChanged(float value)
    {
        ParameterValue = SC_U_VCNumeric.ValueFromSlider(NumericType, MinValue, MaxValue, value, DecimalPlaces);
        ShowValue();
    }

    public virtual void OnNumericInputFieldEndEdit(string value)
    {
        if (!SC_U_VCNumeric.TryParse(NumericType, value, out var read))
        {
            read = SC_U_VCNumeric.ParseOrWarn(NumericType, value);
            NumericInputField?.SetTextWithoutNotify(SC_U_VCNumeric.Format(read));
        }
        if (read.Equals(ParameterValue)) return;
        if (HasRangeAttribute)
        {
            ParameterValue = SC_U_VCNumeric.Clamp(NumericType, read, MinValue, MaxValue);
            UpdateSliderBasedOnValue();
        }
        else
        {
            ParameterValue = read;
            UpdateMinMaxValues();
        }
    }

    private void ShowValue() => NumericInputField?.SetTextWithoutNotify(SC_U_VCNumeric.Format(ParameterValue));

    public override object? GetValue() => ParameterValue;

    public override void Reset()
    {
        NumericSlider?.OnValueChanged.RemoveAllListeners();
        NumericInputField?.OnEndEdit.RemoveAllListeners();
        MinValue = 0;
        MaxValue = 0;
        ParameterValue = 0;
    }
}
