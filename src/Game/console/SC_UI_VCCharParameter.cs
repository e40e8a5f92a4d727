/*
 * Edits one char argument through the inherited text field, limited to one character. The value is
 * stored in a field when editing ends, and GetValue returns that field.
 */
using HorizonMiner.Engine.UI;

namespace ZentoVisualCommands;

/// <summary>One character; starts at the declared default, else a space; an empty field keeps the character.</summary>
public sealed class SC_UI_VCCharParameter : SC_UI_VCTextParameter
{
    [NonSerialized] public char ParameterValue = ' ';

    public override void Initalise(SC_S_VCParamInfo info)
    {
        base.Initalise(info);
        ParameterValue = info.ParameterHasDefaultValue && info.ParameterDefaultValue is char c ? c : ' ';
        if (TextInputField == null) return;
        TextInputField.ContentType = InputContentType.Standard;
        TextInputField.CharacterLimit = 1;
        TextInputField.SetTextWithoutNotify(ParameterValue.ToString());
    }

    public override void OnStringInputFieldEndEdit(string value)
    {
        // Indexing an empty string would throw, so the test has to come first.
        if (!string.IsNullOrEmpty(value)) ParameterValue = value[0];
    }

    public override object? GetValue() => ParameterValue;
}
