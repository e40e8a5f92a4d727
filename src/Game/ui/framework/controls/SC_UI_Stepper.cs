/*
 * Steps through a list of plain strings or localised texts and reports the chosen index. The Init
 * overload picks which list and which label are used; every index change then goes through Show,
 * which writes the label and, if asked, runs the callback. The index stays between 0 and the count
 * less one, or at 0 when the list is empty.
 */
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>A left/right value stepper over plain or localised values; it wraps around at both ends.</summary>
public class SC_UI_Stepper : Behaviour
{
    public Label? StepperText;
    public SC_LocText? LocTextComponent;
    [NonSerialized] public int StepperIndexValue;
    /// <summary>
    /// Count of the active list, taken at Init. The index is checked against this number, so a list
    /// that shrinks afterwards needs a new Init.
    /// </summary>
    [NonSerialized] public int MaxStepperValue;
    [NonSerialized] public List<string> StepperStringValues = new();
    [NonSerialized] public List<SC_S_LocTextData> StepperLocValues = new();
    [NonSerialized] public Action<int>? OnValueChangedCallback;
    [NonSerialized] public bool IsUsingLoc;

    /// <summary>
    /// A null list counts as empty. The callback stays silent during Init, so filling the control
    /// does not report a change by the player.
    /// </summary>
    public void Init(List<string> values, int activeIndex, Action<int>? onValueChanged)
    {
        StepperStringValues = values ?? new List<string>();
        OnValueChangedCallback = onValueChanged;
        IsUsingLoc = false;
        MaxStepperValue = StepperStringValues.Count;
        StepperIndexValue = Clamp(activeIndex);
        Show(fire: false);
    }

    public void Init(List<SC_S_LocTextData> values, int activeIndex, Action<int>? onValueChanged)
    {
        StepperLocValues = values ?? new List<SC_S_LocTextData>();
        OnValueChangedCallback = onValueChanged;
        IsUsingLoc = true;
        MaxStepperValue = StepperLocValues.Count;
        StepperIndexValue = Clamp(activeIndex);
        Show(fire: false);
    }

    /// <summary>
    /// With 3 values, 5 becomes 2 and -1 becomes 0. An empty list gives 0, since Math.Clamp throws
    /// when its upper bound of -1 lies below 0.
    /// </summary>
    private int Clamp(int index) => MaxStepperValue <= 0 ? 0 : Math.Clamp(index, 0, MaxStepperValue - 1);

    private void Show(bool fire)
    {
        // Index 0 of an empty list has no entry to read, so the label keeps its old text.
        if (MaxStepperValue > 0)
        {
            if (IsUsingLoc) LocTextComponent?.SetLocText(StepperLocValues[StepperIndexValue]);
            else if (StepperText != null) StepperText.Text = StepperStringValues[StepperIndexValue];
        }
        if (fire) OnValueChangedCallback?.Invoke(StepperIndexValue);
    }

    /// <summary>
    /// Out-of-range indexes are clamped here, not wrapped as the buttons do.
    /// </summary>
    public void SetSelectedIndex(int index, bool fireCallback)
    {
        StepperIndexValue = Clamp(index);
        Show(fireCallback);
    }

    public int GetSelectedIndex() => StepperIndexValue;

    public void OnLeftButtonClicked()
    {
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Click);
        if (MaxStepperValue <= 0) return;
        StepperIndexValue--;
        // With 3 values, a step left from 0 gives -1 and lands on 2.
        if (StepperIndexValue < 0) StepperIndexValue = MaxStepperValue - 1;
        Show(fire: true);
    }

    public void OnRightButtonClicked()
    {
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Click);
        // The click still sounds on an empty list, but the remainder below would divide by zero.
        if (MaxStepperValue <= 0) return;
        StepperIndexValue = (StepperIndexValue + 1) % MaxStepperValue;
        Show(fire: true);
    }
}
