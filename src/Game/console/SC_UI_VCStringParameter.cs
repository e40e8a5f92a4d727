/*
 * Keeps the value of a string command parameter: the base class finds the input field and
 * subscribes the end-edit handler, which stores the finished text here for GetValue to return.
 */
using HorizonMiner.Engine.UI;

namespace ZentoVisualCommands;

/// <summary>A string; starts at the declared default, else empty.</summary>
public sealed class SC_UI_VCStringParameter : SC_UI_VCTextParameter
{
    [NonSerialized] public string ParameterValue = "";

    public override void Initalise(SC_S_VCParamInfo info)
    {
        base.Initalise(info);
        // A declared default that is null or not a string gives empty text.
        ParameterValue = info.ParameterHasDefaultValue && info.ParameterDefaultValue is string s ? s : "";
        if (TextInputField == null) return;
        TextInputField.ContentType = InputContentType.Standard;
        TextInputField.CharacterLimit = 0;
        TextInputField.SetTextWithoutNotify(ParameterValue);
    }

    public override void OnStringInputFieldEndEdit(string value) => ParameterValue = value ?? "";

    public override object? GetValue() => ParameterValue;
}
