/*
 * Keeps the argument in a field that the toggle's change event updates, so GetValue does not read
 * the control and still returns the default when no toggle is found.
 */
using HorizonMiner.Engine.UI;

namespace ZentoVisualCommands;

/// <summary>A toggle for a bool parameter; starts at the declared default, else off.</summary>
public sealed class SC_UI_VCBoolParameter : SC_UI_VCParameter
{
    [NonSerialized] public Toggle? BoolToggle;
    [NonSerialized] public bool ParameterValue;

    protected override void Awake()
    {
        base.Awake();
        BoolToggle = GetComponentInChildren<Toggle>(true);
    }

    public override void Initalise(SC_S_VCParamInfo info)
    {
        base.Initalise(info);
        BoolToggle ??= GetComponentInChildren<Toggle>(true);
        ParameterValue = info.ParameterHasDefaultValue && info.ParameterDefaultValue is bool b && b;
        if (BoolToggle == null) return;
        BoolToggle.SetIsOnWithoutNotify(ParameterValue);
        BoolToggle.OnValueChanged.AddListener(OnBoolValueChanged);
    }

    public void OnBoolValueChanged(bool value) => ParameterValue = value;

    /// <summary>
    /// Undoes the AddListener in Initalise; without it, a reused row would gain another listener
    /// each time it is set up.
    /// </summary>
    public override void Reset() => BoolToggle?.OnValueChanged.RemoveListener(OnBoolValueChanged);

    public override object? GetValue() => ParameterValue;
}
