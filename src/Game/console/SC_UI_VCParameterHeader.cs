using System.Reflection;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>The header row over a vector's or quaternion's component rows: its name and type.</summary>
public sealed class SC_UI_VCParameterHeader : Behaviour
{
    public Label? HeaderNameText;
    public Label? HeaderTypeText;

    public const string QuaternionNote = " (shown as a Vector3 of Euler angles)";

    public void Initialise(ParameterInfo parameter)
    {
        var type = parameter.ParameterType;
        if (HeaderNameText != null) HeaderNameText.Text = (parameter.Name ?? "") + (type == typeof(Quaternion) ? QuaternionNote : "");
        if (HeaderTypeText != null) HeaderTypeText.Text = type.Name;
    }
}
