/*
 * Finds the child input field and ties its end-edit event to a virtual handler that derived
 * widgets override; Initalise subscribes the handler and Reset removes it.
 */
using HorizonMiner.Engine.UI;

namespace ZentoVisualCommands;

/// <summary>Base of the character and string widgets: one single-line text input.</summary>
public class SC_UI_VCTextParameter : SC_UI_VCParameter
{
    [NonSerialized] public InputField? TextInputField;

    protected override void Awake()
    {
        base.Awake();
        TextInputField = GetComponentInChildren<InputField>(true);
        if (TextInputField == null) Log.Error("QMV - SC_UI_VCTextParameter: InputField is null, missing in the inspector?");
    }

    public override void Initalise(SC_S_VCParamInfo info)
    {
        base.Initalise(info);
        // Covers an initialisation that comes before Awake has filled the field, since without it
        // no listener would be added.
        TextInputField ??= GetComponentInChildren<InputField>(true);
        TextInputField?.OnEndEdit.AddListener(OnStringInputFieldEndEdit);
    }

    public virtual void OnStringInputFieldEndEdit(string value) { }

    public override void Reset() => TextInputField?.OnEndEdit.RemoveListener(OnStringInputFieldEndEdit);
}
